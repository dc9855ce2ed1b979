using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The tracks of the content pack (folder "tracks"), read and checked once at start-up. Each becomes a level
/// template under its key: the level with its nodes, links and slots.
/// </summary>
public static class TrackLibrary
{
    public const string c_Folder = "tracks";

    static readonly Dictionary<string, TrackDefinition> s_Tracks = new(StringComparer.Ordinal);
    static readonly List<string> s_Keys = new();

    public static IReadOnlyList<string> keys => s_Keys;

    public static TrackDefinition? Get(string key) => s_Tracks.TryGetValue(key, out var def) ? def : null;

    /// <summary>
    /// Reads every track file and registers its level template. Throws <see cref="InvalidDataException"/>
    /// naming the file, the record and the field when one is wrong; nothing is registered then.
    /// </summary>
    public static void Load()
    {
        var files = Resources.List(c_Folder);
        var read = new List<TrackDefinition>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!file.EndsWith(".json", StringComparison.Ordinal)) continue;
            string text;
            try { text = Resources.ReadText(file); }
            catch (FileRefusedException ex) { throw new InvalidDataException($"{file}: the file could not be read: {ex.reason}", ex); }
            var def = TrackDefinition.Parse(text, file);
            if (seen.TryGetValue(def.key, out var other))
                throw new InvalidDataException($"{file}: track '{def.key}' is also defined in {other}");
            seen[def.key] = file;
            read.Add(def);
        }
        s_Tracks.Clear();
        s_Keys.Clear();
        foreach (var def in read) Register(def);
    }

    /// <summary>Registers a checked track as the level template of its key.</summary>
    public static void Register(TrackDefinition def)
    {
        if (!s_Tracks.ContainsKey(def.key)) s_Keys.Add(def.key);
        s_Tracks[def.key] = def;
        Templates.Register(def.key, go => Build(go, def));
    }

    /// <summary>Fills a level object from a track: nodes, the link of each node to the next, and the slots.</summary>
    public static Level Build(GameObject root, TrackDefinition def)
    {
        var level = root.AddComponent<Level>();
        level.m_PreviewScale = def.previewScale;

        var container = new GameObject("Path", root.transform);
        level.m_PathContainer = container.transform;
        var nodes = new List<Node>(def.nodes.Count);
        for (int i = 0; i < def.nodes.Count; i++)
        {
            var go = new GameObject("Node " + i, container.transform);
            go.transform.localPosition = def.NodePosition(i);
            nodes.Add(go.AddComponent<Node>());
        }
        for (int i = 0; i < def.links.Count; i++)
        {
            var go = new GameObject("Link " + i, container.transform);
            Link link;
            switch (def.links[i].type)
            {
                case "Bezier":
                    var bezier = go.AddComponent<Link_Bezier>();
                    var control = new GameObject("Control", go.transform);
                    control.transform.localPosition = def.ControlPosition(i);
                    bezier.m_ControlTr = control.transform;
                    link = bezier;
                    break;
                case "Straight": link = go.AddComponent<Link_Straight>(); break;
                default: link = go.AddComponent<Link_Teleport>(); break;
            }
            link.m_FromNode = nodes[i];
            link.m_ToNode = nodes[(i + 1) % nodes.Count];
            // Registered now, so the track answers while the scene that holds it is still being built.
            link.Init();
        }
        level.m_NodePath.m_Path.AddRange(nodes);
        level.m_NodePath.m_Path.Add(nodes[0]);

        var road = new GameObject("Road", root.transform);
        var line = road.AddComponent<TrackLine>();
        line.m_Level = level;
        line.sortingLayerName = "Background";

        var slots = new GameObject("Slots", root.transform);
        for (int i = 0; i < def.slots.Count; i++)
        {
            var sd = def.slots[i];
            var go = new GameObject("Slot " + i, slots.transform);
            go.transform.localPosition = def.PositionAt(sd.pathDistance);
            var slot = go.AddComponent<Slot>();
            slot.m_PathDistance = sd.pathDistance;
            slot.m_TriggerDelay = sd.triggerDelay;
            slot.m_LockStepMod = sd.lockStepMod;
            slot.m_LockHitFX = SlotArt.c_LockHitFX;
            SlotArt.Dress(slot);
            level.m_Slots.Add(slot);
        }
        return level;
    }
}
