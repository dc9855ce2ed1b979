using System.Reflection;

namespace Wendhold.Game;

/// <summary>
/// The game's own classes, read from its assembly once. What registers itself by its type (the hero classes and
/// their bases, the status effects, the content rules, the templates of heroes and widgets) is found here instead
/// of in hand-kept lists, always in the ordinal order of the class name (then of the full name), so every run
/// finds the same things in the same order. Each answer is worked out once and kept.
/// </summary>
public static class GameTypes
{
    static readonly object s_Gate = new();
    static Type[]? s_All;
    static readonly Dictionary<Type, Type[]> s_Concrete = new();
    static readonly Dictionary<Type, Type[]> s_Marked = new();
    static readonly Dictionary<(Type, string), Action[]> s_Calls = new();

    /// <summary>Every class of the game, by class name.</summary>
    public static IReadOnlyList<Type> all
    {
        get
        {
            lock (s_Gate) return All();
        }
    }

    static Type[] All()
    {
        if (s_All is not null) return s_All;
        var types = typeof(GameTypes).Assembly.GetTypes();
        Array.Sort(types, (a, b) =>
        {
            int byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : string.CompareOrdinal(a.FullName, b.FullName);
        });
        return s_All = types;
    }

    /// <summary>
    /// Every class that derives from the given class or implements the given interface, is not abstract and can be made
    /// without arguments: the classes the game makes by their type.
    /// </summary>
    public static IReadOnlyList<Type> ConcreteOf(Type _Base)
    {
        lock (s_Gate)
        {
            if (s_Concrete.TryGetValue(_Base, out var found)) return found;
            var list = new List<Type>();
            foreach (var type in All())
                if (type != _Base && _Base.IsAssignableFrom(type) && type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
                    && type.GetConstructor(Type.EmptyTypes) is not null)
                    list.Add(type);
            return s_Concrete[_Base] = list.ToArray();
        }
    }

    public static IReadOnlyList<Type> ConcreteOf<T>() => ConcreteOf(typeof(T));

    /// <summary>Every class that carries the attribute itself (not through a base class).</summary>
    public static IReadOnlyList<Type> MarkedWith<TAttribute>() where TAttribute : Attribute
    {
        lock (s_Gate)
        {
            if (s_Marked.TryGetValue(typeof(TAttribute), out var found)) return found;
            var list = new List<Type>();
            foreach (var type in All())
                if (type.IsDefined(typeof(TAttribute), false)) list.Add(type);
            return s_Marked[typeof(TAttribute)] = list.ToArray();
        }
    }

    /// <summary>
    /// Calls the <c>public static void</c> method of that name, without parameters, of every class marked with the
    /// attribute, in class-name order. A marked class without the method stops the start with a message naming it.
    /// </summary>
    public static void CallMarked<TAttribute>(string _Method) where TAttribute : Attribute
    {
        Action[] calls;
        lock (s_Gate)
        {
            if (!s_Calls.TryGetValue((typeof(TAttribute), _Method), out calls!))
            {
                var marked = MarkedWith<TAttribute>();
                calls = new Action[marked.Count];
                for (int i = 0; i < marked.Count; i++)
                {
                    var method = marked[i].GetMethod(_Method, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                    if (method is null || method.ReturnType != typeof(void))
                        throw new InvalidOperationException(marked[i].Name + " is marked [" + typeof(TAttribute).Name.Replace("Attribute", "")
                            + "] but has no public static void " + _Method + "()");
                    calls[i] = method.CreateDelegate<Action>();
                }
                s_Calls[(typeof(TAttribute), _Method)] = calls;
            }
        }
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }
}

/// <summary>
/// Marks the class of a hero's own templates and pictures (<c>KnightEffects</c>): its <c>public static void Register()</c>
/// registers the hero's spell objects, hit effects, blocks, their shots and icons, its card and spell pictures and its
/// card-pick backdrop. <see cref="GameBoot.Register"/> calls every marked class once, in class-name order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HeroTemplatesAttribute : Attribute
{
    /// <summary>The name of the method a marked class provides.</summary>
    public const string c_Method = "Register";
}

/// <summary>
/// Marks a widget whose <c>public static void RegisterTemplate()</c> registers its template or templates (a currency
/// line, a popup content, a slot marker). <see cref="UITemplates.Register"/> calls every marked class, in class-name order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WidgetTemplateAttribute : Attribute
{
    /// <summary>The name of the method a marked class provides.</summary>
    public const string c_Method = "RegisterTemplate";
}
