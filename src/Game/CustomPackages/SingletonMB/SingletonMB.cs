using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Base of every manager and screen: one component of type T per scene, reached through <see cref="Instance"/>.
/// The instance is looked up in the scene (inactive objects included) and cached; it is never created.
/// Game code runs on the main thread only, so the lookup takes no lock.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : SingletonMB<T>
{
    // The names of the package's own fields, as it has always had them.
#pragma warning disable IDE1006
    static T? _instance;
    static bool _isQuitting;
#pragma warning restore IDE1006
    static readonly List<T> s_Found = new();
    /// <summary>The scene generation in which a missing T was last reported; -1 before the first report.</summary>
    static int s_MissingReportedIn = -1;

    /// <summary>
    /// The one component of type T in the scene. A missing one is a fault of the scene: the first lookup that
    /// misses it in a scene logs one error line naming the type, later ones stay quiet until the scene is built
    /// again, and the lookup gives null, so the caller that needed it fails there and then. A scene built without
    /// T on purpose declares it (<see cref="SceneManagers.LeaveOut"/>) and is not reported; the few callers for
    /// whom T is optional write <c>Instance?.</c>.
    /// </summary>
    public static T Instance
    {
        get
        {
            var found = Find();
            // A screen the scene builds when first asked for is built now.
            if (found is null && SceneManagers.BuildAsked(typeof(T))) found = Find();
            if (found is null) ReportMissing();
            return found!;
        }
    }

    /// <summary>
    /// The instance if there is one, without a word when there is none: for destruction and unsubscription
    /// paths, where a manager already gone at teardown is normal, and for a look at a screen that is only wanted
    /// when it shows (a screen the scene builds when first asked for is not built by it).
    /// </summary>
    public static T? InstanceIfAny => Find();

    static T? Find()
    {
        if (_instance is not null && _instance.exists) return _instance;
        // The engine remembers a miss until a component joins the scene, so asking for a screen that is not built is cheap.
        _instance = Objects.FindObjectOfType<T>(includeInactive: true);
        if (_instance is null) return null;
        s_Found.Clear();
        Objects.FindObjectsOfType(s_Found, includeInactive: true);
        if (s_Found.Count > 1)
        {
            Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
        }
        s_Found.Clear();
        return _instance;
    }

    static void ReportMissing()
    {
        if (s_MissingReportedIn == Scenes.generation || SceneManagers.IsLeftOut(typeof(T))) return;
        s_MissingReportedIn = Scenes.generation;
        Log.Error("There is no manager of this type in this scene : " + typeof(T).Name);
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
