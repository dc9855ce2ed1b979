using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Base of every manager and screen: one component of type T per scene, reached through <see cref="Instance"/>.
/// The instance is looked up in the scene (inactive objects included) and cached; it is never created.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : SingletonMB<T>
{
    static T? _instance;
    static readonly object _lock = new();
    static bool _isQuitting;
    static readonly List<T> s_Found = new();

    /// <summary>The one component of type T in the scene, or null.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is not null && _instance.exists) return _instance;
                _instance = null;
                s_Found.Clear();
                Objects.FindObjectsOfType(s_Found, includeInactive: true);
                if (s_Found.Count == 0) return null;
                _instance = s_Found[0];
                if (s_Found.Count > 1)
                {
                    Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                }
                s_Found.Clear();
                return _instance.exists ? _instance : null;
            }
        }
    }

    /// <summary>True once the application has started quitting.</summary>
    public static bool IsQuitting => _isQuitting;

    /// <summary>Activates or deactivates the object that carries the instance.</summary>
    public static void SetActive(bool active)
    {
        var instance = Instance;
        if (instance is not null) instance.gameObject.SetActive(active);
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected virtual void OnDestroySpecific() { }

    /// <summary>Subclasses that clean up on destruction override this and call the base.</summary>
    protected override void OnDestroyed() => OnDestroySpecific();
}
