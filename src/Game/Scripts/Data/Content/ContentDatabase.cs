using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// All authored content, read once from the content folder: one folder per kind, each file a JSON object
/// of records by key. Property names are the field names without their "m_" prefix; references to other
/// records are their keys; polymorphic records name their class in "Class". Everything is checked when it
/// loads, and the first problem stops the load with one message naming the file, the record and the field.
/// </summary>
public sealed class ContentDatabase
{
    public const string c_TypeProperty = "Class";

    /// <summary>The content the game runs on, set by <see cref="LoadCurrent"/>.</summary>
    public static ContentDatabase? Current { get; private set; }

    readonly Dictionary<Type, Dictionary<string, ContentDefinition>> m_ByKind = new();
    readonly Dictionary<Type, List<ContentDefinition>> m_Ordered = new();

    /// <summary>How long the last load took, reading and checking included.</summary>
    public TimeSpan loadTime { get; private set; }
    public int recordCount { get; private set; }

    /// <summary>
    /// Loads the content folder (the engine's by default), checks every name it holds against what the game
    /// registered (<see cref="GameBoot.Register"/> runs first) and makes it the game's content.
    /// </summary>
    public static ContentDatabase LoadCurrent(string? _Root = null)
    {
        GameBoot.Register();
        var db = Load(_Root, GameAssets.Registered);
        Current = db;
        return db;
    }

    /// <summary>
    /// Reads and checks every record; throws <see cref="ContentException"/> on the first problem. Names of templates,
    /// figures, tracks, pictures and sounds are checked against <paramref name="_Assets"/> when given.
    /// </summary>
    public static ContentDatabase Load(string? _Root = null, IContentAssets? _Assets = null, ContentLoadPhases? _Phases = null)
    {
        _Phases?.Begin();
        var watch = Stopwatch.StartNew();
        var db = new ContentDatabase();
        var loader = new ContentLoader(db, Path.GetFullPath(_Root ?? Resources.root), _Phases);
        loader.ReadAll();
        _Phases?.Mark("read files");
        loader.ResolveReferences();
        _Phases?.Mark("references");
        ContentValidator.Validate(db, _Assets, _Phases);
        db.loadTime = watch.Elapsed;
        return db;
    }

    internal void Add(ContentKinds.Kind _Kind, ContentDefinition _Record)
    {
        if (!m_ByKind.TryGetValue(_Kind.BaseType, out var map))
        {
            map = new Dictionary<string, ContentDefinition>(StringComparer.Ordinal);
            m_ByKind[_Kind.BaseType] = map;
            m_Ordered[_Kind.BaseType] = new List<ContentDefinition>();
        }
        map[_Record.m_Key] = _Record;
        m_Ordered[_Kind.BaseType].Add(_Record);
        recordCount++;
        m_Heroes = null;
    }

    /// <summary>Every record of every kind: kinds in folder order, records in file order.</summary>
    public IEnumerable<ContentDefinition> GetEveryRecord()
    {
        foreach (var kind in ContentKinds.s_Kinds)
            if (m_Ordered.TryGetValue(kind.BaseType, out var records))
                foreach (var r in records) yield return r;
    }

    internal ContentDefinition? Find(Type _KindBase, string _Key)
        => m_ByKind.TryGetValue(_KindBase, out var map) && map.TryGetValue(_Key, out var r) ? r : null;

    static Type KindOf(Type _Type)
        => ContentKinds.ForReference(_Type)?.BaseType ?? throw new ArgumentException(_Type.Name + " is not a content kind");

    /// <summary>The record of a kind with that key, or null.</summary>
    public T? Get<T>(string _Key) where T : ContentDefinition => Find(KindOf(typeof(T)), _Key) as T;

    /// <summary>Every record of a kind (or of one of its classes), in file order, then key order within a file.</summary>
    public List<T> GetAll<T>() where T : ContentDefinition
    {
        var list = new List<T>();
        if (m_Ordered.TryGetValue(KindOf(typeof(T)), out var all))
            foreach (var r in all) if (r is T t) list.Add(t);
        return list;
    }

    /// <summary>The heroes in roster order.</summary>
    public IReadOnlyList<AllyData> GetHeroes()
    {
        if (m_Heroes is null)
        {
            var list = GetAll<AllyData>();
            list.Sort((a, b) => a.m_Order.CompareTo(b.m_Order));
            m_Heroes = list;
        }
        return m_Heroes;
    }

    /// <summary>The heroes sorted once per content pack (every scene's managers ask for them), until a record joins.</summary>
    List<AllyData>? m_Heroes;

    /// <summary>The chapter mode's campaign.</summary>
    public CampaignData? GetCampaign() => GetAll<CampaignData>().FirstOrDefault();
}

/// <summary>Reads the JSON files of every kind into records and binds their fields.</summary>
sealed class ContentLoader
{
    readonly ContentDatabase m_Db;
    readonly string m_Root;
    readonly List<Fixup> m_Fixups = new();

    string m_File = "";
    string m_Record = "";

    /// <summary>
    /// A reference to resolve once every record is read: where it goes is a field of an object, or a place of a list.
    /// </summary>
    sealed record Fixup(string File, string Record, string Field, Type FieldType, string Key, object Holder, FieldInfo? Target, int Slot)
    {
        public void Set(object? _Value)
        {
            if (Target is not null) Target.SetValue(Holder, _Value);
            else ((IList)Holder)[Slot] = _Value;
        }
    }

    // The field names a record's objects gave, one set per object being bound (objects nest), kept for the next.
    readonly Stack<List<bool>> m_FreeSeen = new();

    readonly ContentLoadPhases? m_Phases;

    public ContentLoader(ContentDatabase _Db, string _Root, ContentLoadPhases? _Phases = null)
    {
        m_Db = _Db;
        m_Root = _Root;
        m_Phases = _Phases;
    }

    ContentException Fail(string _Field, string _Problem) => new(m_File, m_Record, _Field, _Problem);

    ContentException Fail(int _Path, string? _Known, string _Problem) => Fail(Text(_Path, _Known), _Problem);

    // The path of the field or list place being bound, written in place as the binder goes down.
    readonly ContentPath m_Path = new();

    /// <summary>The path of the first <paramref name="_Length"/> characters written, or <paramref name="_Known"/> when the caller has it as a text.</summary>
    string Text(int _Length, string? _Known = null) => _Known ?? m_Path.Text(_Length);

    int Enter(int _Length, string _Name) => m_Path.Field(_Length, _Name);

    int EnterPlace(int _Length, int _Index) => m_Path.Place(_Length, _Index);

    public void ReadAll()
    {
        if (!Directory.Exists(m_Root)) throw new ContentException(m_Root, "", "", "the content folder does not exist");
        CheckEntries(m_Root);
        m_Phases?.Mark("folder entries");
        foreach (var kind in ContentKinds.s_Kinds)
        {
            string folder = Path.Combine(m_Root, kind.Folder);
            if (!Directory.Exists(folder)) continue;
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files) ReadFile(kind, path);
        }
    }

    internal static readonly JsonDocumentOptions s_JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    string Relative(string _Path) => Path.GetRelativePath(m_Root, _Path).Replace('\\', '/');

    /// <summary>
    /// Every entry of the content folder, the figures, tracks and snapshots read later included, is a folder or a regular
    /// file, and a folder can be listed: a FIFO in place of a file would hold the start for ever, a device never ends,
    /// and a folder named as a file would be passed over as if the file were not there.
    /// </summary>
    void CheckEntries(string _Folder)
    {
        string[] entries;
        try { entries = Directory.GetFileSystemEntries(_Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Relative(_Folder), "", "", "the folder cannot be read (" + ex.Message.TrimEnd('.') + ")");
        }
        foreach (var entry in entries)
        {
            switch (PathKinds.Of(entry))
            {
                case PathKind.Folder:
                    if (Path.GetExtension(entry) is ".json" or ".txt")
                        throw new ContentException(Relative(entry), "", "", "could not be read: it is a folder, not a file");
                    CheckEntries(entry);
                    break;
                case PathKind.Other:
                    throw new ContentException(Relative(entry), "", "", "could not be read: it is not a regular file (a FIFO, a device, a socket or a broken link)");
            }
        }
    }

    void ReadFile(ContentKinds.Kind _Kind, string _Path)
    {
        m_File = Relative(_Path);
        m_Record = "";
        JsonDocument doc;
        ReadOnlyMemory<byte> bytes;
        try
        {
            // Parsed from the file's UTF-8 as it is: the text is not decoded first, nor encoded again by the parser.
            bytes = SafeFile.ReadAllUtf8(_Path, SafeFile.ContentMaxBytes);
            m_Phases?.Mark("read files");
            doc = JsonDocument.Parse(bytes, s_JsonOptions);
        }
        catch (JsonException ex)
        {
            throw Fail("", "not valid JSON (" + ex.Message + ")");
        }
        catch (FileRefusedException ex)
        {
            throw Fail("", "could not be read: " + ex.reason);
        }
        m_Phases?.Mark("parse JSON");
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw Fail("", "expected an object of records by key");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key = m_Record = p.Name;
                if (string.IsNullOrWhiteSpace(key)) throw Fail("", "a record key is empty");
                if (m_Db.Find(_Kind.BaseType, key) is { } earlier)
                    throw Fail("", earlier.SourceFile == m_File ? "duplicate record: the key is given twice in this file" : "key already used in " + earlier.SourceFile);
                if (p.Value.ValueKind != JsonValueKind.Object) throw Fail("", "expected an object");
                var type = ResolveType(_Kind.BaseType, p.Value, 0);
                var record = (ContentDefinition)Activator.CreateInstance(type)!;
                record.m_Key = key;
                record.SourceFile = m_File;
                // What the file gave is worked out from its text again only if a check of the record asks.
                record.GivenFields = new ContentGiven(bytes, key, type);
                Bind(record, p.Value, 0, isRecord: true);
                m_Db.Add(_Kind, record);
            }
        }
        m_Phases?.Mark("bind records");
        m_Record = "";
    }

    Type ResolveType(Type _Declared, JsonElement _Body, int _Field)
    {
        if (_Body.TryGetProperty(s_TypeName, out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String) throw Fail(Text(Enter(_Field, ContentDatabase.c_TypeProperty)), "expected a class name");
            string name = typeName.GetString()!;
            var found = ContentTypes.Find(name);
            if (found is null || !_Declared.IsAssignableFrom(found) || found.IsAbstract)
                throw Fail(Text(Enter(_Field, ContentDatabase.c_TypeProperty)), "unknown class '" + name + "' for a " + _Declared.Name + "; known: " + string.Join(", ", ContentTypes.ConcreteOf(_Declared).Select(t => t.Name)));
            return found;
        }
        if (_Declared.IsAbstract)
            throw Fail(Text(Enter(_Field, ContentDatabase.c_TypeProperty)), "missing: a " + _Declared.Name + " names its class in \"" + ContentDatabase.c_TypeProperty + "\", one of " + string.Join(", ", ContentTypes.ConcreteOf(_Declared).Select(t => t.Name)));
        return _Declared;
    }

    static string Join(string _Path, string _Name) => _Path.Length == 0 ? _Name : _Path + "." + _Name;

    static readonly byte[] s_TypeName = System.Text.Encoding.UTF8.GetBytes(ContentDatabase.c_TypeProperty);
    static readonly byte[] s_KeyName = "Key"u8.ToArray();

    void Bind(object _Target, JsonElement _Body, int _Path, bool isRecord = false)
    {
        var plan = ContentTypes.PlanOf(_Target.GetType());
        var fields = plan.ordered;
        // Which of the type's fields the object gave (by their place in the plan), one set per object being bound.
        var seen = m_FreeSeen.Count > 0 ? m_FreeSeen.Pop() : new List<bool>();
        for (int i = seen.Count; i < fields.Length; i++) seen.Add(false);
        bool typeSeen = false, keySeen = false;
        // Files mostly give a type's fields in the order it declares them: the field after the last one found is tried first.
        int next = 0;
        try
        {
            foreach (var p in _Body.EnumerateObject())
            {
                if (p.NameEquals(s_TypeName))
                {
                    if (typeSeen) throw Fail(Text(Enter(_Path, ContentDatabase.c_TypeProperty)), "duplicate field: given twice");
                    typeSeen = true;
                    continue;
                }
                if (isRecord && p.NameEquals(s_KeyName))
                {
                    if (keySeen) throw Fail("Key", "duplicate field: given twice");
                    keySeen = true;
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != m_Record)
                        throw Fail("Key", "differs from the record's key '" + m_Record + "'");
                    continue;
                }
                int index = -1;
                for (int k = 0; k < fields.Length; k++)
                {
                    int at = next + k < fields.Length ? next + k : next + k - fields.Length;
                    if (p.NameEquals(fields[at].utf8Name)) { index = at; break; }
                }
                // The property's name is made from the document only for the message: a field known names itself.
                if (index < 0) throw Fail(Text(Enter(_Path, p.Name)), "unknown field of " + _Target.GetType().Name);
                var field = fields[index];
                next = index + 1;
                // A field of the record itself is its own path: its name.
                int path = Enter(_Path, field.name);
                string? known = _Path == 0 ? field.name : null;
                if (seen[index]) throw Fail(path, known, "duplicate field: given twice");
                seen[index] = true;
                var value = Convert(field.shape, p.Value, path, known, _Target, field.info, 0, field.range);
                if (!ReferenceEquals(value, s_Deferred)) field.info.SetValue(_Target, value);
            }
            foreach (var field in plan.required)
                if (!seen[field.index])
                    throw Fail(Text(Enter(_Path, field.name)), "missing");
        }
        finally
        {
            for (int i = 0; i < fields.Length; i++) seen[i] = false;
            m_FreeSeen.Push(seen);
        }
    }

    static readonly object s_Deferred = new();

    // The small whole numbers most fields hold, boxed once: a field takes the value out of the box it is given.
    static readonly object[] s_SmallWholes = Enumerable.Range(0, 256).Select(i => (object)i).ToArray();
    static readonly ContentTypes.Shape s_Number = ContentTypes.ShapeOf(typeof(float));

    /// <summary>A number outside its field's range: the bound it passes, in the words of the record checks.</summary>
    ContentException OutOfRange(string _Path, JsonElement _Value, double _Number, ValueRangeAttribute _Range)
        => Fail(_Path, "value " + _Value.GetRawText() + " is out of range: " + (_Number < _Range.Min
            ? "at least " + _Range.Min.ToString(CultureInfo.InvariantCulture)
            : "at most " + _Range.Max.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// A value of a field's type; a reference to another record is noted, to be put in the field (<paramref name="_Field"/>
    /// of <paramref name="_Holder"/>) or the list's place (<paramref name="_Slot"/> of the list <paramref name="_Holder"/>)
    /// once every record is read.
    /// </summary>
    object? Convert(ContentTypes.Shape _Shape, JsonElement _Value, int _Path, string? _Known, object _Holder, FieldInfo? _Field, int _Slot, ValueRangeAttribute? _Range = null)
    {
        var shape = _Shape;
        if (_Value.ValueKind == JsonValueKind.Null)
        {
            if (shape.nullable) return null;
            throw Fail(_Path, _Known, "must not be null");
        }
        var declared = shape.type;

        switch (shape.kind)
        {
            case ContentTypes.Kind.Text:
                if (_Value.ValueKind != JsonValueKind.String) throw Fail(_Path, _Known, "expected a text, got " + Describe(_Value));
                return _Value.GetString();
            case ContentTypes.Kind.Whole:
            {
                if (_Value.ValueKind != JsonValueKind.Number) throw Fail(_Path, _Known, "expected a whole number, got " + Describe(_Value));
                if (!_Value.TryGetInt32(out int i))
                {
                    // A whole number past the int range is out of range, not "not a whole number".
                    if (_Range is not null && _Value.TryGetInt64(out long wide)) throw OutOfRange(Text(_Path, _Known), _Value, wide, _Range);
                    throw Fail(_Path, _Known, "expected a whole number, got " + Describe(_Value));
                }
                if (_Range is not null && (i < _Range.Min || i > _Range.Max)) throw OutOfRange(Text(_Path, _Known), _Value, i, _Range);
                return (uint)i < (uint)s_SmallWholes.Length ? s_SmallWholes[i] : i;
            }
            case ContentTypes.Kind.Number:
            {
                if (_Value.ValueKind != JsonValueKind.Number || !_Value.TryGetDouble(out double d)) throw Fail(_Path, _Known, "expected a number, got " + Describe(_Value));
                float f = (float)d;
                if (!float.IsFinite(f)) throw Fail(_Path, _Known, "the number " + _Value.GetRawText() + " is out of range");
                if (_Range is not null && (f < _Range.Min || f > _Range.Max)) throw OutOfRange(Text(_Path, _Known), _Value, f, _Range);
                return f;
            }
            case ContentTypes.Kind.Truth:
                if (_Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(_Path, _Known, "expected true or false, got " + Describe(_Value));
                return _Value.GetBoolean();
            case ContentTypes.Kind.Choice:
            {
                var names = shape.names!;
                if (_Value.ValueKind != JsonValueKind.String) throw Fail(_Path, _Known, "expected one of " + string.Join(", ", names) + ", got " + Describe(_Value));
                string name = _Value.GetString()!;
                if (!shape.values!.TryGetValue(name, out var member)) throw Fail(_Path, _Known, "unknown value '" + name + "'; expected one of " + string.Join(", ", names));
                return member;
            }
            case ContentTypes.Kind.Colour:
            {
                if (_Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(_Value.GetString(), out var c, requireHash: true))
                    throw Fail(_Path, _Known, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got " + Describe(_Value));
                return c;
            }
            case ContentTypes.Kind.Point:
            {
                if (_Value.ValueKind != JsonValueKind.Array || _Value.GetArrayLength() != 2) throw Fail(_Path, _Known, "expected [x, y], got " + Describe(_Value));
                var number = s_Number;
                float x = (float)Convert(number, _Value[0], EnterPlace(_Path, 0), null, _Holder, null, 0, _Range)!;
                float y = (float)Convert(number, _Value[1], EnterPlace(_Path, 1), null, _Holder, null, 0, _Range)!;
                return new Vector2(x, y);
            }
            case ContentTypes.Kind.Reference:
            {
                if (_Value.ValueKind != JsonValueKind.String) throw Fail(_Path, _Known, "expected the key of a " + declared.Name + ", got " + Describe(_Value));
                string key = _Value.GetString()!;
                m_Fixups.Add(new Fixup(m_File, m_Record, Text(_Path, _Known), declared, key, _Holder, _Field, _Slot));
                return s_Deferred;
            }
            case ContentTypes.Kind.List:
            {
                if (_Value.ValueKind != JsonValueKind.Array) throw Fail(_Path, _Known, "expected a list, got " + Describe(_Value));
                var itemShape = shape.itemShape!;
                // Made by its parameterless constructor, the one the runtime keeps ready (a capacity would be looked up each time).
                var list = (IList)Activator.CreateInstance(declared)!;
                int index = 0;
                foreach (var item in _Value.EnumerateArray())
                {
                    int slot = index++;
                    int at = EnterPlace(_Path, slot);
                    list.Add(shape.itemDefault);
                    var converted = Convert(itemShape, item, at, null, list, null, slot, _Range);
                    if (!ReferenceEquals(converted, s_Deferred)) list[slot] = converted;
                }
                return list;
            }
            case ContentTypes.Kind.Object:
            {
                if (_Value.ValueKind != JsonValueKind.Object) throw Fail(_Path, _Known, "expected an object, got " + Describe(_Value));
                var type = ResolveType(declared, _Value, _Path);
                var obj = Activator.CreateInstance(type)!;
                Bind(obj, _Value, _Path);
                return obj;
            }
            default:
                throw Fail(_Path, _Known, "fields of type " + declared.Name + " cannot be authored");
        }
    }

    /// <summary>
    /// The paths of the fields and list places a record bound from <paramref name="_Body"/> was given, as
    /// <see cref="Bind"/> names them: every field the object gives (null or not), every place of a list it gives, and
    /// the same inside nested objects, of the class each names. Only for a record that bound without a problem.
    /// </summary>
    internal static void CollectGiven(HashSet<string> _Given, Type _Type, JsonElement _Body, string _Path, bool isRecord)
    {
        var fields = ContentTypes.PlanOf(_Type).ordered;
        foreach (var p in _Body.EnumerateObject())
        {
            if (p.NameEquals(s_TypeName) || (isRecord && p.NameEquals(s_KeyName))) continue;
            foreach (var field in fields)
            {
                if (!p.NameEquals(field.utf8Name)) continue;
                string path = Join(_Path, field.name);
                _Given.Add(path);
                CollectGiven(_Given, field.shape, p.Value, path);
                break;
            }
        }
    }

    static void CollectGiven(HashSet<string> _Given, ContentTypes.Shape _Shape, JsonElement _Value, string _Path)
    {
        if (_Shape.kind == ContentTypes.Kind.List && _Value.ValueKind == JsonValueKind.Array)
        {
            int slot = 0;
            foreach (var item in _Value.EnumerateArray())
            {
                string at = ContentCheck.At(_Path, slot++);
                _Given.Add(at);
                CollectGiven(_Given, _Shape.itemShape!, item, at);
            }
        }
        else if (_Shape.kind == ContentTypes.Kind.Object && _Value.ValueKind == JsonValueKind.Object)
        {
            // The class the object named, as the binder resolved it (it bound, so the name is a known class).
            var type = _Value.TryGetProperty(s_TypeName, out var name) && name.ValueKind == JsonValueKind.String
                       && ContentTypes.Find(name.GetString()!) is { } named ? named : _Shape.type;
            CollectGiven(_Given, type, _Value, _Path, isRecord: false);
        }
    }

    static string Describe(JsonElement _Value)
    {
        string raw = _Value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    public void ResolveReferences()
    {
        foreach (var f in m_Fixups)
        {
            var kind = ContentKinds.ForReference(f.FieldType)!.Value;
            var target = m_Db.Find(kind.BaseType, f.Key);
            if (target is null)
                throw new ContentException(f.File, f.Record, f.Field, "no " + kind.Folder + " record has the key '" + f.Key + "'");
            if (!f.FieldType.IsInstanceOfType(target))
                throw new ContentException(f.File, f.Record, f.Field, "'" + f.Key + "' is a " + target.GetType().Name + ", not a " + f.FieldType.Name);
            f.Set(target);
        }
        m_Fixups.Clear();
    }
}

/// <summary>
/// Which fields and list places a record's file gave ("Stats[1].Value"), for the record checks that tell "missing" from
/// a value given wrong. They ask only about a field whose check fails, so the paths are worked out then, from the
/// file's text kept as it was read, and not for every record that loads.
/// </summary>
sealed class ContentGiven
{
    readonly ReadOnlyMemory<byte> m_File;
    readonly string m_Key;
    readonly Type m_Type;
    HashSet<string>? m_Paths;

    public ContentGiven(ReadOnlyMemory<byte> _File, string _Key, Type _Type)
    {
        m_File = _File;
        m_Key = _Key;
        m_Type = _Type;
    }

    public bool Contains(string _Path) => (m_Paths ??= Collect()).Contains(_Path);

    HashSet<string> Collect()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(m_File, ContentLoader.s_JsonOptions);
        // The record is the first of its key in the file: a second one stops the load.
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.NameEquals(m_Key))
            {
                ContentLoader.CollectGiven(paths, m_Type, p.Value, "", isRecord: true);
                break;
            }
        return paths;
    }
}

/// <summary>
/// Reflection over the content classes, cached: each type's fields, their ranges and whether they are required, and
/// what kind of value a type takes, are looked up once.
/// </summary>
static class ContentTypes
{
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_Fields = new();
    static readonly Dictionary<FieldInfo, ValueRangeAttribute> s_Ranges = new();
    static readonly Dictionary<Type, Plan> s_Plans = new();
    static readonly Dictionary<Type, Shape> s_Shapes = new();
    static Dictionary<string, Type>? s_ByName;

    /// <summary>A field as the binder reads it: its reflection, its type, its declared range, whether it must be given.</summary>
    internal sealed record FieldPlan(string name, byte[] utf8Name, int index, FieldInfo info, Shape shape, ValueRangeAttribute? range, bool required);

    /// <summary>A type's authored fields in declaration order (each knows its place), and those it must be given.</summary>
    internal sealed record Plan(FieldPlan[] ordered, FieldPlan[] required);

    /// <summary>The kinds of value a field can hold, as the binder reads them.</summary>
    internal enum Kind { Text, Whole, Number, Truth, Choice, Colour, Point, Reference, List, Object, Unsupported }

    /// <summary>
    /// What a field's type takes: its kind, the type without its nullable wrapper, whether null is allowed; for a
    /// choice its names and their values; for a list its item's shape and default value.
    /// </summary>
    internal sealed record Shape(Kind kind, Type type, bool nullable, string[]? names, Dictionary<string, object>? values, Shape? itemShape, object? itemDefault);

    public static Plan PlanOf(Type _Type)
    {
        lock (s_Fields)
        {
            if (s_Plans.TryGetValue(_Type, out var plan)) return plan;
            var fields = new List<FieldPlan>();
            var required = new List<FieldPlan>();
            foreach (var (name, info) in FieldsOf(_Type))
            {
                var field = new FieldPlan(name, System.Text.Encoding.UTF8.GetBytes(name), fields.Count, info, ShapeOf(info.FieldType),
                    s_Ranges.TryGetValue(info, out var range) ? range : null, IsRequired(info));
                fields.Add(field);
                if (field.required) required.Add(field);
            }
            return s_Plans[_Type] = new Plan(fields.ToArray(), required.ToArray());
        }
    }

    public static Shape ShapeOf(Type _Type)
    {
        lock (s_Shapes)
        {
            if (s_Shapes.TryGetValue(_Type, out var shape)) return shape;
            var underlying = Nullable.GetUnderlyingType(_Type);
            var type = underlying ?? _Type;
            bool nullable = !_Type.IsValueType || underlying is not null;
            if (type == typeof(string)) shape = new Shape(Kind.Text, type, nullable, null, null, null, null);
            else if (type == typeof(int)) shape = new Shape(Kind.Whole, type, nullable, null, null, null, null);
            else if (type == typeof(float)) shape = new Shape(Kind.Number, type, nullable, null, null, null, null);
            else if (type == typeof(bool)) shape = new Shape(Kind.Truth, type, nullable, null, null, null, null);
            else if (type.IsEnum)
            {
                var names = Enum.GetNames(type);
                var values = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var name in names) values[name] = Enum.Parse(type, name);
                shape = new Shape(Kind.Choice, type, nullable, names, values, null, null);
            }
            else if (type == typeof(Color)) shape = new Shape(Kind.Colour, type, nullable, null, null, null, null);
            else if (type == typeof(Vector2)) shape = new Shape(Kind.Point, type, nullable, null, null, null, null);
            else if (typeof(ContentDefinition).IsAssignableFrom(type)) shape = new Shape(Kind.Reference, type, nullable, null, null, null, null);
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var item = type.GetGenericArguments()[0];
                shape = new Shape(Kind.List, type, nullable, null, null, ShapeOf(item), item.IsValueType ? Activator.CreateInstance(item) : null);
            }
            else if (type.IsClass) shape = new Shape(Kind.Object, type, nullable, null, null, null, null);
            else shape = new Shape(Kind.Unsupported, type, nullable, null, null, null, null);
            return s_Shapes[_Type] = shape;
        }
    }

    public static Dictionary<string, FieldInfo> FieldsOf(Type _Type)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(_Type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in _Type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!f.Name.StartsWith("m_", StringComparison.Ordinal) || f.IsInitOnly) continue;
                if (f.IsDefined(typeof(ContentIgnoreAttribute), false)) continue;
                if (f.Name == nameof(ContentDefinition.m_Key) && typeof(ContentDefinition).IsAssignableFrom(_Type)) continue;
                map[f.Name[2..]] = f;
                if (IsNumeric(f.FieldType))
                    s_Ranges[f] = f.GetCustomAttribute<ValueRangeAttribute>()
                        ?? throw new InvalidOperationException(f.DeclaringType!.Name + "." + f.Name + " holds numbers of the content but declares no [ValueRange]");
            }
            s_Fields[_Type] = map;
            return map;
        }
    }

    public static bool IsRequired(FieldInfo _Field) => _Field.IsDefined(typeof(ContentRequiredAttribute), true);

    /// <summary>The declared range of a numeric field of a type <see cref="FieldsOf"/> has seen; null for other fields.</summary>
    public static ValueRangeAttribute? RangeOf(FieldInfo _Field)
    {
        lock (s_Fields) return s_Ranges.TryGetValue(_Field, out var range) ? range : null;
    }

    static Dictionary<string, Type> ByName()
    {
        if (s_ByName is not null) return s_ByName;
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(ContentTypes).Assembly.GetTypes())
            if (t.IsClass && t.IsPublic && !t.IsAbstract && t.Namespace == typeof(ContentTypes).Namespace) d[t.Name] = t;
        return s_ByName = d;
    }

    public static Type? Find(string _Name) => ByName().TryGetValue(_Name, out var t) ? t : null;

    public static IEnumerable<Type> ConcreteOf(Type _Base)
        => ByName().Values.Where(t => !t.IsAbstract && _Base.IsAssignableFrom(t)).OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>Whether a field holds numbers the content writes: a whole number, a number, a point, or a list of them.</summary>
    public static bool IsNumeric(Type _Type)
    {
        _Type = Nullable.GetUnderlyingType(_Type) ?? _Type;
        if (_Type.IsGenericType && _Type.GetGenericTypeDefinition() == typeof(List<>)) _Type = _Type.GetGenericArguments()[0];
        return _Type == typeof(int) || _Type == typeof(float) || _Type == typeof(Vector2);
    }

    /// <summary>Every class a content file can give an object of: the kinds, their classes, and the classes of their fields, down to the last.</summary>
    public static List<Type> Authored()
    {
        var seen = new HashSet<Type>();
        var order = new List<Type>();
        var pending = new Queue<Type>();
        void Reach(Type _Type)
        {
            if (_Type.IsAbstract) { foreach (var t in ConcreteOf(_Type)) Reach(t); return; }
            if (seen.Add(_Type)) { order.Add(_Type); pending.Enqueue(_Type); }
            foreach (var t in ConcreteOf(_Type)) if (seen.Add(t)) { order.Add(t); pending.Enqueue(t); }
        }
        foreach (var kind in ContentKinds.s_Kinds) Reach(kind.BaseType);
        while (pending.Count > 0)
            foreach (var field in FieldsOf(pending.Dequeue()).Values)
            {
                var type = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
                if (type.IsClass && type != typeof(string) && !typeof(ContentDefinition).IsAssignableFrom(type)) Reach(type);
            }
        return order;
    }
}
