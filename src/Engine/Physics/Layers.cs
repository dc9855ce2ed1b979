namespace Wendhold.Engine.Physics;

/// <summary>
/// The 32 named physics layers. An object's layer is <see cref="GameObject.layer"/>; queries take a mask with
/// one bit per layer. Layer 0 is "Default"; the game names the others once at start-up with <see cref="Define"/>.
/// Names stay through <see cref="Runtime.Reset"/>, like templates and scenes.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllLayers = ~0;
    public const string DefaultName = "Default";

    static readonly string?[] s_Names = CreateNames();

    static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[0] = DefaultName;
        return names;
    }

    /// <summary>
    /// The layer of that name, given the first free index when it is new. Returns -1 (logged) for an empty
    /// name or when all 32 layers are taken.
    /// </summary>
    public static int Define(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) { Log.Error("A physics layer needs a name"); return -1; }
        int existing = Find(name);
        if (existing >= 0) return existing;
        for (int i = 0; i < Count; i++)
        {
            if (s_Names[i] is not null) continue;
            s_Names[i] = name;
            return i;
        }
        Log.Error($"Physics layer '{name}' not defined: all {Count} layers are taken");
        return -1;
    }

    /// <summary>The layer of that name, or -1 with a log line when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        int index = Find(name);
        if (index < 0) Log.Error($"Physics layer not found: '{name}'");
        return index;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int index = NameToLayer(name);
            if (index >= 0) mask |= 1 << index;
        }
        return mask;
    }

    /// <summary>True when the layer's bit is in the mask.</summary>
    public static bool InMask(int layer, int mask) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    static int Find(string name)
    {
        if (name is null) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(s_Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
