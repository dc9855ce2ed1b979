/*
 * Parses a figure's JSON into a SkeletonData, checking it on the way and failing with a
 * FigureFormatException that says where the fault lies. Read runs one pass per section, in an
 * order that lets later sections look up what earlier ones added: bones, slots, skins, events,
 * aims, animations. Each pass builds a "where" text that the small field readers at the end (Str,
 * Num, Opt, Positive, Col) put in front of their messages. The first fault ends the read, so a
 * caller gets a complete figure or none. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>A figure file that can't be read; the message names the file, the record and the field.</summary>
public sealed class FigureFormatException : Exception
{
    /// <summary>
    /// Deriving from Exception and not from ArgumentException matters: Read and ReadAnimations
    /// catch ArgumentException to add a prefix, and would otherwise wrap these finished messages a
    /// second time.
    /// </summary>
    public FigureFormatException(string message) : base(message) { }
}

/// <summary>
/// Reads a figure (skeleton data) from JSON:
/// <code>
/// { "height": 2,
///   "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 0, "y": 1, "rotation": 0, "scaleX": 1, "scaleY": 1, "length": 0.5 } ],
///   "slots": [ { "name": "body", "bone": "body", "color": "#ffffff", "attachment": "body" } ],
///   "skins": { "default": { "body": { "body": { "type": "rect", "x": 0, "y": 0, "width": 1, "height": 1, "color": "#3060c0" } } } },
///   "events": { "hit": { "int": 0, "float": 0, "string": "" } },
///   "aims": [ { "name": "aim", "bone": "head", "target": "aim", "mix": 0.6, "axis": 0 } ],
///   "animations": { "idle": { "duration": 1,
///       "bones": { "body": { "rotate": [[0, 0], [0.5, 4], [1, 0]], "translate": [[0, 0, 0]], "scale": [[0, 1, 1]] } },
///       "slots": { "body": { "color": [[0, "#ffffff"]], "attachment": [[0, "body"], [0.5, null]] } },
///       "events": [[0.3, "hit"]] } } }
/// </code>
/// A key may end with "step" to hold its value until the next key. Shapes are "rect", "ellipse", "polygon"
/// (convex, "points": [x, y, ...]), "capsule" (x, y to x2, y2 of a width), "glyph" ("text", "size") and
/// "image" ("texture", width, height).
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The name becomes the figure's own name and the start of every error message. Comments and
    /// trailing commas are accepted in the JSON.
    /// </summary>
    public static SkeletonData Read(string json, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new FigureFormatException($"{name}: not valid JSON: {ex.Message}"); }
        // The document can be disposed on return because the figure keeps only strings, numbers
        // and colours read out of it, no JsonElement. Keep it so: an element must not be used
        // after its document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // Checked first because TryGetProperty throws InvalidOperationException on anything
            // but an object, which the catch below does not handle.
            if (root.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{name}: the figure must be a JSON object");
            var data = new SkeletonData(name);
            string where = name;
            try
            {
                // Without a "height" the figure keeps the default that SkeletonData sets, 2 units.
                if (root.TryGetProperty("height", out var h))
                {
                    data.height = Num(h, "height", where);
                    // The figure's height scales it into its place: none (or less) would blow it up past any screen.
                    if (!(data.height > 0f)) throw new FigureFormatException($"{where}: 'height' must be above 0");
                }
                // The order is needed: slots and aims look up bones, skins look up slots, and
                // animations look up bones, slots and events. A section moved ahead of what it
                // refers to would reject valid files.
                ReadBones(root, data, name);
                ReadSlots(root, data, name);
                ReadSkins(root, data, name);
                ReadEvents(root, data, name);
                ReadAims(root, data, name);
                ReadAnimations(root, data, name);
            }
            catch (ArgumentException ex) { throw new FigureFormatException($"{name}: {ex.Message}"); }
            // Runs last so that a "default" skin from the file wins. Otherwise an empty one is
            // added, and a figure from here has a default skin to fall back to.
            if (data.defaultSkin is null) data.AddSkin("default");
            return data;
        }
    }

    static void ReadBones(JsonElement root, SkeletonData data, string name)
    {
        // Bones are the one required section. The first is the root and each later one must name a
        // parent already read, so the list holds one tree with parents ahead of their children,
        // and no cycle can form.
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw new FigureFormatException($"{name}: 'bones' must be a list of at least one bone");
        int i = 0;
        foreach (var b in bones.EnumerateArray())
        {
            // Messages use the position until the name is known, then switch to the name.
            string where = $"{name}: bone {i}";
            string bn = Str(b, "name", where) ?? throw new FigureFormatException($"{where}: 'name' is missing");
            where = $"{name}: bone '{bn}'";
            BoneData? parent = null;
            var pn = Str(b, "parent", where);
            // For the first bone the lookup finds an empty list, so giving the root a parent fails
            // here too.
            if (pn is not null)
                parent = data.FindBone(pn) ?? throw new FigureFormatException($"{where}: 'parent' names '{pn}', which is not a bone listed before it");
            else if (i > 0) throw new FigureFormatException($"{where}: 'parent' is missing (only the first bone is the root)");
            // AddBone uses the list position as the index and throws ArgumentException on a
            // repeated name, which Read turns into a format error.
            var bd = data.AddBone(bn, parent);
            bd.x = Opt(b, "x", 0f, where); bd.y = Opt(b, "y", 0f, where);
            bd.rotation = Opt(b, "rotation", 0f, where);
            // Scales default to 1, not 0, and may be negative to mirror a bone; the only limit on
            // them is the range in Num.
            bd.scaleX = Opt(b, "scaleX", 1f, where); bd.scaleY = Opt(b, "scaleY", 1f, where);
            bd.length = Opt(b, "length", 0f, where);
            i++;
        }
    }

    static void ReadSlots(JsonElement root, SkeletonData data, string name)
    {
        // A figure without slots is valid. When slots are given, their order in the file becomes
        // the draw order.
        if (!root.TryGetProperty("slots", out var slots)) return;
        if (slots.ValueKind != JsonValueKind.Array) throw new FigureFormatException($"{name}: 'slots' must be a list");
        int i = 0;
        foreach (var s in slots.EnumerateArray())
        {
            string where = $"{name}: slot {i}";
            string sn = Str(s, "name", where) ?? throw new FigureFormatException($"{where}: 'name' is missing");
            where = $"{name}: slot '{sn}'";
            string bn = Str(s, "bone", where) ?? throw new FigureFormatException($"{where}: 'bone' is missing");
            var bone = data.FindBone(bn) ?? throw new FigureFormatException($"{where}: 'bone' names '{bn}', which is not a bone");
            var sd = data.AddSlot(sn, bone);
            if (s.TryGetProperty("color", out var c)) sd.color = Col(c, "color", where);
            // Kept as a name, unchecked, since the skins that hold attachments are read later.
            // Missing or null means that the setup pose shows nothing.
            sd.attachmentName = Str(s, "attachment", where);
            i++;
        }
    }

    static void ReadSkins(JsonElement root, SkeletonData data, string name)
    {
        if (!root.TryGetProperty("skins", out var skins)) return;
        if (skins.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{name}: 'skins' must be an object of skins");
        foreach (var skinProp in skins.EnumerateObject())
        {
            // A skin name that occurs again replaces the earlier skin as a whole; the two are not
            // merged. The name "default" also sets the figure's fallback skin.
            var skin = data.AddSkin(skinProp.Name);
            string where = $"{name}: skin '{skinProp.Name}'";
            if (skinProp.Value.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{where}: must be an object of slots");
            foreach (var slotProp in skinProp.Value.EnumerateObject())
            {
                var slot = data.FindSlot(slotProp.Name) ?? throw new FigureFormatException($"{where}: '{slotProp.Name}' is not a slot");
                if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{where}, slot '{slotProp.Name}': must be an object of attachments");
                // The key is the slot's index plus the attachment's name, so two slots may each
                // have their own "body". Within one slot a repeated name keeps the last.
                foreach (var attProp in slotProp.Value.EnumerateObject())
                    skin.SetAttachment(slot.index, ReadAttachment(attProp.Name, attProp.Value, $"{where}, slot '{slot.name}', attachment '{attProp.Name}'"));
            }
        }
    }

    static Attachment ReadAttachment(string attName, JsonElement a, string where)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{where}: must be an object");
        // An attachment without a "type" is read as a rectangle, and so still needs a width and a
        // height.
        string type = Str(a, "type", where) ?? "rect";
        Attachment result;
        switch (type)
        {
            case "rect":
            case "ellipse":
            {
                var s = new ShapeAttachment(attName, type == "rect" ? ShapeType.Rect : ShapeType.Ellipse);
                s.x = Opt(a, "x", 0f, where); s.y = Opt(a, "y", 0f, where);
                s.width = Positive(a, "width", where); s.height = Positive(a, "height", where);
                s.rotation = Opt(a, "rotation", 0f, where);
                result = s;
                break;
            }
            case "polygon":
            {
                var s = new ShapeAttachment(attName, ShapeType.Polygon);
                // The points are one flat list of numbers, so three corners take six entries and
                // the count must be even: [0, 0, 1, 0, 0, 1] is a triangle.
                if (!a.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() < 6 || pts.GetArrayLength() % 2 != 0)
                    throw new FigureFormatException($"{where}: 'points' must list at least three x, y pairs");
                var list = new Vector2[pts.GetArrayLength() / 2];
                int k = 0;
                float px = 0f;
                foreach (var p in pts.EnumerateArray())
                {
                    float v = Num(p, "points", where);
                    // Even positions hold an x until its y arrives at the next odd one. With six
                    // numbers, the last has k = 5 and completes list[2].
                    if (k % 2 == 0) px = v; else list[k / 2] = new Vector2(px, v);
                    k++;
                }
                s.points = list;
                result = s;
                break;
            }
            case "capsule":
            {
                var s = new ShapeAttachment(attName, ShapeType.Capsule);
                // Both ends default to (0, 0), and equal ends are allowed: the drawer then makes a
                // circle whose diameter is the width.
                s.x = Opt(a, "x", 0f, where); s.y = Opt(a, "y", 0f, where);
                s.x2 = Opt(a, "x2", 0f, where); s.y2 = Opt(a, "y2", 0f, where);
                s.width = Positive(a, "width", where);
                result = s;
                break;
            }
            case "glyph":
            {
                var text = Str(a, "text", where);
                if (string.IsNullOrEmpty(text)) throw new FigureFormatException($"{where}: 'text' is missing");
                var g = new GlyphAttachment(attName, text) { x = Opt(a, "x", 0f, where), y = Opt(a, "y", 0f, where), size = Opt(a, "size", 0.5f, where) };
                if (!(g.size > 0f)) throw new FigureFormatException($"{where}: 'size' must be above 0");
                result = g;
                break;
            }
            case "image":
            {
                var tex = Str(a, "texture", where);
                if (string.IsNullOrEmpty(tex)) throw new FigureFormatException($"{where}: 'texture' is missing");
                // Only the texture's name is stored. textureId stays 0, and while it does the
                // drawer fills the quad with the flat colour.
                result = new ImageAttachment(attName, tex)
                {
                    x = Opt(a, "x", 0f, where), y = Opt(a, "y", 0f, where),
                    width = Positive(a, "width", where), height = Positive(a, "height", where),
                    rotation = Opt(a, "rotation", 0f, where),
                };
                break;
            }
            default:
                throw new FigureFormatException($"{where}: 'type' is '{type}'; expected rect, ellipse, polygon, capsule, glyph or image");
        }
        // Shared by all the types, so a new type needs no colour code of its own. Without the
        // field the attachment stays white.
        if (a.TryGetProperty("color", out var c)) result.color = Col(c, "color", where);
        return result;
    }

    static void ReadEvents(JsonElement root, SkeletonData data, string name)
    {
        if (!root.TryGetProperty("events", out var events)) return;
        if (events.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{name}: 'events' must be an object of events");
        foreach (var ep in events.EnumerateObject())
        {
            string where = $"{name}: event '{ep.Name}'";
            var e = data.AddEvent(ep.Name);
            // A value that is not an object, such as null or true, still declares the event and
            // leaves its defaults at 0, 0 and null.
            if (ep.Value.ValueKind == JsonValueKind.Object)
            {
                // The cast drops the fraction, so 2.7 becomes 2. It can't overflow, as Num limits
                // the value to MaxNumber either way.
                e.intValue = (int)Opt(ep.Value, "int", 0f, where);
                e.floatValue = Opt(ep.Value, "float", 0f, where);
                e.stringValue = Str(ep.Value, "string", where);
            }
        }
    }

    static void ReadAims(JsonElement root, SkeletonData data, string name)
    {
        if (!root.TryGetProperty("aims", out var aims)) return;
        if (aims.ValueKind != JsonValueKind.Array) throw new FigureFormatException($"{name}: 'aims' must be a list");
        int i = 0;
        foreach (var a in aims.EnumerateArray())
        {
            string where = $"{name}: aim {i}";
            string an = Str(a, "name", where) ?? throw new FigureFormatException($"{where}: 'name' is missing");
            where = $"{name}: aim '{an}'";
            string bn = Str(a, "bone", where) ?? throw new FigureFormatException($"{where}: 'bone' is missing");
            string tn = Str(a, "target", where) ?? throw new FigureFormatException($"{where}: 'target' is missing");
            var bone = data.FindBone(bn) ?? throw new FigureFormatException($"{where}: 'bone' names '{bn}', which is not a bone");
            var target = data.FindBone(tn) ?? throw new FigureFormatException($"{where}: 'target' names '{tn}', which is not a bone");
            // AddAimConstraint throws ArgumentException if the target is the bone itself or hangs
            // below it, because turning the bone would then move its own target. Read reports that
            // as a format error.
            var c = data.AddAimConstraint(an, bone, target);
            c.mix = Opt(a, "mix", 1f, where);
            if (c.mix < 0f || c.mix > 1f) throw new FigureFormatException($"{where}: 'mix' must be within 0 and 1");
            c.axis = Opt(a, "axis", 0f, where);
            i++;
        }
    }

    static void ReadAnimations(JsonElement root, SkeletonData data, string name)
    {
        if (!root.TryGetProperty("animations", out var anims)) return;
        if (anims.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{name}: 'animations' must be an object of animations");
        foreach (var ap in anims.EnumerateObject())
        {
            string where = $"{name}: animation '{ap.Name}'";
            var a = ap.Value;
            if (a.ValueKind != JsonValueKind.Object) throw new FigureFormatException($"{where}: must be an object");
            // -1 marks a missing duration and goes to Animation as it is. When the field is absent
            // dp stays Undefined, which is how the next check tells a missing duration from a
            // written -1 and rejects only the latter.
            float dur = a.TryGetProperty("duration", out var dp) ? Num(dp, "duration", where) : -1f;
            if (dp.ValueKind != JsonValueKind.Undefined && dur < 0f) throw new FigureFormatException($"{where}: 'duration' must be at least 0");
            var anim = new Animation(ap.Name, dur);
            if (a.TryGetProperty("bones", out var bones))
            {
                foreach (var bp in bones.EnumerateObject())
                {
                    // Timelines refer to bones and slots by index, so the names are resolved here,
                    // once, and an unknown one fails the load.
                    var bone = data.FindBone(bp.Name) ?? throw new FigureFormatException($"{where}: '{bp.Name}' is not a bone");
                    string bw = $"{where}, bone '{bp.Name}'";
                    foreach (var tp in bp.Value.EnumerateObject())
                    {
                        string tw = $"{bw}, '{tp.Name}'";
                        switch (tp.Name)
                        {
                            case "rotate":
                            {
                                var (times, vals, step) = Keys(tp.Value, 1, tw);
                                anim.AddTimeline(new RotateTimeline(bone.index, times, vals[0], step));
                                break;
                            }
                            // Both have two values per key, so they share a timeline class and a
                            // flag tells scale from translate.
                            case "translate":
                            case "scale":
                            {
                                var (times, vals, step) = Keys(tp.Value, 2, tw);
                                anim.AddTimeline(new TranslateTimeline(bone.index, times, vals[0], vals[1], tp.Name == "scale", step));
                                break;
                            }
                            default: throw new FigureFormatException($"{tw}: expected rotate, translate or scale");
                        }
                    }
                }
            }
            if (a.TryGetProperty("slots", out var slots))
            {
                foreach (var sp in slots.EnumerateObject())
                {
                    var slot = data.FindSlot(sp.Name) ?? throw new FigureFormatException($"{where}: '{sp.Name}' is not a slot");
                    string sw = $"{where}, slot '{sp.Name}'";
                    foreach (var tp in sp.Value.EnumerateObject())
                    {
                        string tw = $"{sw}, '{tp.Name}'";
                        // Colour and attachment keys don't hold plain numbers, so they are read
                        // here and not by Keys. An empty list is refused: a timeline from here has
                        // at least one key.
                        if (tp.Value.ValueKind != JsonValueKind.Array || tp.Value.GetArrayLength() == 0) throw new FigureFormatException($"{tw}: must be a list of keys");
                        int n = tp.Value.GetArrayLength(), i = 0;
                        var times = new float[n];
                        if (tp.Name == "color")
                        {
                            var cols = new Color[n];
                            var step = new bool[n];
                            foreach (var k in tp.Value.EnumerateArray())
                            {
                                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2) throw new FigureFormatException($"{tw}: key {i} must be [time, colour]");
                                times[i] = Num(k[0], $"key {i} time", tw);
                                cols[i] = Col(k[1], $"key {i} colour", tw);
                                // Only the exact text "step" in third place sets the flag;
                                // anything else there is ignored and the key counts as unstepped.
                                step[i] = k.GetArrayLength() > 2 && k[2].ValueKind == JsonValueKind.String && k[2].GetString() == "step";
                                i++;
                            }
                            anim.AddTimeline(new ColorTimeline(slot.index, times, cols, step));
                        }
                        else if (tp.Name == "attachment")
                        {
                            var names = new string?[n];
                            foreach (var k in tp.Value.EnumerateArray())
                            {
                                // Exactly two entries, as an attachment key takes no "step". A
                                // null name is a valid key and shows nothing from that time on.
                                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw new FigureFormatException($"{tw}: key {i} must be [time, name or null]");
                                times[i] = Num(k[0], $"key {i} time", tw);
                                names[i] = k[1].ValueKind == JsonValueKind.Null ? null : k[1].ValueKind == JsonValueKind.String ? k[1].GetString() : throw new FigureFormatException($"{tw}: key {i} name must be text or null");
                                i++;
                            }
                            anim.AddTimeline(new AttachmentTimeline(slot.index, times, names));
                        }
                        else throw new FigureFormatException($"{tw}: expected color or attachment");
                    }
                }
            }
            if (a.TryGetProperty("events", out var evs))
            {
                if (evs.ValueKind != JsonValueKind.Array) throw new FigureFormatException($"{where}: 'events' must be a list of [time, name]");
                int i = 0;
                foreach (var k in evs.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[1].ValueKind != JsonValueKind.String)
                        throw new FigureFormatException($"{where}: event {i} must be [time, name]");
                    var en = k[1].GetString()!;
                    // An animation can fire only events declared in the figure's "events" section,
                    // and the entry shares that EventData along with its default values.
                    var ed = data.FindEvent(en) ?? throw new FigureFormatException($"{where}: event {i} names '{en}', which is not in 'events'");
                    float t = Num(k[0], $"event {i} time", where);
                    if (t < 0f) throw new FigureFormatException($"{where}: event {i} time must be at least 0");
                    anim.AddEvent(t, ed);
                    i++;
                }
            }
            // Caught here and not left to Read so that the message names the animation. This
            // covers a repeated name and any ArgumentException thrown while the animation is bound
            // to the figure.
            try { data.AddAnimation(anim); }
            catch (ArgumentException ex) { throw new FigureFormatException($"{where}: {ex.Message}"); }
            // Skipped when no duration was given. An event exactly at the duration passes: with a
            // duration of 1, an event at 1 is accepted and one at 1.2 is not. The animation has
            // been added by now, but the exception discards the whole figure.
            if (dur >= 0f)
            {
                foreach (var e in anim.m_Events)
                    if (e.time > dur) throw new FigureFormatException($"{where}: event '{e.data.name}' at {F(e.time)} lies after the duration {F(dur)}");
            }
        }
    }

    /// <summary>
    /// Reads keys of [time, value(s), optional "step"] into one array per component, indexed
    /// values[component][key]. With width 2, [[0, 1, 2], [0.5, 3, 4, "step"]] gives times {0, 0.5},
    /// values {1, 3} and {2, 4}, and stepped {false, true}.
    /// </summary>
    static (float[] times, float[][] values, bool[] stepped) Keys(JsonElement list, int width, string where)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) throw new FigureFormatException($"{where}: must be a list of keys");
        int n = list.GetArrayLength();
        var times = new float[n];
        var vals = new float[width][];
        for (int w = 0; w < width; w++) vals[w] = new float[n];
        var step = new bool[n];
        int i = 0;
        foreach (var k in list.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 1 + width)
                throw new FigureFormatException($"{where}: key {i} must be [time, {(width == 1 ? "value" : "x, y")}]");
            times[i] = Num(k[0], $"key {i} time", where);
            for (int w = 0; w < width; w++) vals[w][i] = Num(k[1 + w], $"key {i} value", where);
            step[i] = k.GetArrayLength() > 1 + width && k[1 + width].ValueKind == JsonValueKind.String && k[1 + width].GetString() == "step";
            // Times may repeat but not go back, so two keys at one time are accepted. The list is
            // checked and not sorted, so the file must already be in order.
            if (i > 0 && times[i] < times[i - 1]) throw new FigureFormatException($"{where}: key {i} comes before the key ahead of it");
            if (times[i] < 0f) throw new FigureFormatException($"{where}: key {i} time must be at least 0");
            i++;
        }
        return (times, vals, step);
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark in messages, whatever the machine's
    /// language: 0.3 prints as "0.3" and 10000 as "10000".
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns null both for a missing field and for a JSON null, so callers add their own error
    /// where the field is required. A value of another type throws, and empty text is returned as
    /// it is.
    /// </summary>
    static string? Str(JsonElement o, string field, string where)
    {
        if (!o.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FigureFormatException($"{where}: '{field}' must be text");
        return v.GetString();
    }

    /// <summary>The largest size a figure's number can have: a position, a length, an angle in degrees, a scale or a time.</summary>
    public const float MaxNumber = 10_000f;

    /// <summary>
    /// Takes JSON numbers only: "5" in quotes fails, and so does null. The range is tested on the
    /// double, before the cast, and both limits are allowed: 10000 passes and 10000.5 does not.
    /// </summary>
    static float Num(JsonElement v, string field, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsNaN(d) || double.IsInfinity(d))
            throw new FigureFormatException($"{where}: '{field}' must be a number");
        // A number written past a float's range reads as an infinity; one past the figure's scale is a slip too.
        if (!(Math.Abs(d) <= MaxNumber))
            throw new FigureFormatException($"{where}: '{field}' is {v.GetRawText()}, out of range: a figure's numbers are within -{F(MaxNumber)} and {F(MaxNumber)}");
        return (float)d;
    }

    /// <summary>
    /// The fallback is used only when the field is absent. One that is present but null or of the
    /// wrong type is an error, unlike in Str, where null counts as absent.
    /// </summary>
    static float Opt(JsonElement o, string field, float fallback, string where)
        => o.TryGetProperty(field, out var v) ? Num(v, field, where) : fallback;

    /// <summary>
    /// For sizes that have no sensible default: the field must be there and above 0, so a shape
    /// can't be read with no area to fill.
    /// </summary>
    static float Positive(JsonElement o, string field, string where)
    {
        if (!o.TryGetProperty(field, out var v)) throw new FigureFormatException($"{where}: '{field}' is missing");
        float f = Num(v, field, where);
        if (!(f > 0f)) throw new FigureFormatException($"{where}: '{field}' must be above 0");
        return f;
    }

    /// <summary>
    /// The leading # is required, so "3060c0" fails where "#3060c0" is read. A null or a number
    /// fails with the same message.
    /// </summary>
    static Color Col(JsonElement v, string field, string where)
    {
        if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString(), out var c, requireHash: true))
            throw new FigureFormatException($"{where}: '{field}' must be a colour like \"#rrggbb\" or \"#rrggbbaa\"");
        return c;
    }
}
