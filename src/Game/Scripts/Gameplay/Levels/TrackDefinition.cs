using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wendhold.Game;

/// <summary>
/// The authored shape of one level's track (a file under "tracks/"): the nodes of a closed route, the link from
/// each node to the next (the last one back to the first), and the slots along it in ring order. Each file
/// becomes the level template named by its key.
/// </summary>
public sealed class TrackDefinition
{
    public sealed class LinkDef
    {
        /// <summary>"Bezier", "Straight" or "Teleport".</summary>
        public string type { get; set; } = "";
        /// <summary>The control point of a Bézier link.</summary>
        public float[]? control { get; set; }
    }

    public sealed class SlotDef
    {
        public float pathDistance { get; set; }
        public float triggerDelay { get; set; } = 0.15f;
        public int lockStepMod { get; set; } = 1;
    }

    public string key { get; set; } = "";
    public float previewScale { get; set; } = 1f;
    public List<float[]> nodes { get; set; } = new();
    public List<LinkDef> links { get; set; } = new();
    public List<SlotDef> slots { get; set; } = new();

    /// <summary>The file it was read from, for messages.</summary>
    [JsonIgnore] public string source { get; set; } = "";

    [JsonIgnore] float[]? m_LinkLengths;

    static readonly JsonSerializerOptions s_Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a track file; throws <see cref="InvalidDataException"/> naming the file, the slot or link and the field.</summary>
    public static TrackDefinition Parse(string json, string source)
    {
        TrackDefinition? def;
        try { def = JsonSerializer.Deserialize<TrackDefinition>(json, s_Json); }
        catch (JsonException ex) { throw new InvalidDataException($"{source}: {ex.Message}"); }
        if (def is null) throw new InvalidDataException($"{source}: the file is empty");
        def.source = source;
        def.Validate();
        return def;
    }

    public Vector3 NodePosition(int i) => new(nodes[i][0], nodes[i][1], 0f);

    public Vector3 ControlPosition(int i) => new(links[i].control![0], links[i].control![1], 0f);

    /// <summary>Length of link i, measured as the link components measure it.</summary>
    public float LinkLength(int i)
    {
        var a = NodePosition(i);
        var b = NodePosition((i + 1) % nodes.Count);
        return links[i].type switch
        {
            "Bezier" => Link_Bezier.SampleLength(a, ControlPosition(i), b),
            "Straight" => (b - a).Length(),
            _ => 0f,
        };
    }

    public float GetLength()
    {
        EnsureLengths();
        float sum = 0f;
        foreach (var l in m_LinkLengths!) sum += l;
        return sum;
    }

    /// <summary>The point at a distance along the track, as the node path gives it (Bézier links uniform in t).</summary>
    public Vector3 PositionAt(float distance)
    {
        EnsureLengths();
        float start = 0f;
        for (int i = 0; i < links.Count; i++)
        {
            float end = start + m_LinkLengths![i];
            if (end > distance)
            {
                var a = NodePosition(i);
                var b = NodePosition((i + 1) % nodes.Count);
                float d = distance - start;
                switch (links[i].type)
                {
                    case "Bezier":
                        return Link_Bezier.Evaluate(a, ControlPosition(i), b, Math.Clamp(d / m_LinkLengths[i], 0f, 1f));
                    case "Straight":
                        return a + Vector3.Normalize(b - a) * d;
                    default:
                        return b;
                }
            }
            start = end;
        }
        return NodePosition(0);
    }

    void EnsureLengths()
    {
        if (m_LinkLengths is not null) return;
        m_LinkLengths = new float[links.Count];
        for (int i = 0; i < links.Count; i++) m_LinkLengths[i] = LinkLength(i);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>How far from the base a node or a control point may lie: the world's view is a few dozen units wide.</summary>
    public const float c_MaxCoordinate = 1000f;
    /// <summary>The largest preview scale, slot trigger delay (seconds) and lock step.</summary>
    public const float c_MaxPreviewScale = 100f, c_MaxTriggerDelay = 60f;
    public const int c_MaxLockStepMod = 1000;

    static bool IsPoint(float[]? _Point)
        => _Point is { Length: 2 } && Math.Abs(_Point[0]) <= c_MaxCoordinate && Math.Abs(_Point[1]) <= c_MaxCoordinate;

    /// <summary>Checks the track: a closed, linked route with a length, and slots on it in ring order.</summary>
    public void Validate()
    {
        string where = string.IsNullOrEmpty(key) ? source : $"{source}, track '{key}'";
        if (string.IsNullOrWhiteSpace(key)) throw new InvalidDataException($"{source}: field 'key' is missing");
        if (!(previewScale > 0f && previewScale <= c_MaxPreviewScale))
            throw new InvalidDataException($"{where}: field 'previewScale' must be above 0 and at most {F(c_MaxPreviewScale)}");
        if (nodes.Count < 2) throw new InvalidDataException($"{where}: field 'nodes' needs at least 2 nodes, has {nodes.Count}");
        for (int i = 0; i < nodes.Count; i++)
        {
            if (!IsPoint(nodes[i]))
                throw new InvalidDataException($"{where}: node {i}: a node is two numbers [x, y] within -{F(c_MaxCoordinate)} and {F(c_MaxCoordinate)}");
        }
        if (links.Count != nodes.Count)
            throw new InvalidDataException($"{where}: field 'links' needs one link per node ({nodes.Count}, the last back to node 0), has {links.Count}");
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link is null) throw new InvalidDataException($"{where}: link {i} is missing");
            switch (link.type)
            {
                case "Bezier":
                    if (!IsPoint(link.control))
                        throw new InvalidDataException($"{where}: link {i}: field 'control' of a Bezier link is two numbers [x, y] within -{F(c_MaxCoordinate)} and {F(c_MaxCoordinate)}");
                    break;
                case "Straight":
                case "Teleport":
                    if (link.control is not null) throw new InvalidDataException($"{where}: link {i}: a {link.type} link has no 'control'");
                    break;
                default:
                    throw new InvalidDataException($"{where}: link {i}: field 'type' must be Bezier, Straight or Teleport, is '{link.type}'");
            }
        }
        m_LinkLengths = null;
        float length = GetLength();
        if (!(length > 1e-3f) || !float.IsFinite(length)) throw new InvalidDataException($"{where}: the track has no length");
        if (slots.Count == 0) throw new InvalidDataException($"{where}: field 'slots' is empty");
        float last = -1f;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot is null) throw new InvalidDataException($"{where}: slot {i} is missing");
            if (!(slot.pathDistance >= 0f && slot.pathDistance < length))
                throw new InvalidDataException($"{where}: slot {i}: field 'pathDistance' {F(slot.pathDistance)} is outside [0, {F(length)})");
            if (!(slot.pathDistance > last))
                throw new InvalidDataException($"{where}: slot {i}: field 'pathDistance' {F(slot.pathDistance)} is not after the slot before it (slots go in ring order)");
            if (slot.lockStepMod < 1) throw new InvalidDataException($"{where}: slot {i}: field 'lockStepMod' must be at least 1, is {slot.lockStepMod}");
            if (slot.lockStepMod > c_MaxLockStepMod)
                throw new InvalidDataException($"{where}: slot {i}: field 'lockStepMod' must be at most {c_MaxLockStepMod}, is {slot.lockStepMod}");
            if (!(slot.triggerDelay >= 0f && slot.triggerDelay <= c_MaxTriggerDelay))
                throw new InvalidDataException($"{where}: slot {i}: field 'triggerDelay' must be 0 or more and at most {F(c_MaxTriggerDelay)}");
            last = slot.pathDistance;
        }
    }
}
