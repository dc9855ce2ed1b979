using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// What a record's own check works with: the record's place for messages, whether the file gave a field,
/// and the small tests every kind uses. Every failure is one <see cref="ContentException"/> naming the file,
/// the record and the field, in the words of whoever wrote the file.
/// </summary>
public sealed class ContentCheck
{
    readonly ContentGiven? m_Given;

    internal ContentCheck(ContentDatabase _Db, ContentDefinition _Record)
    {
        Db = _Db;
        File = _Record.SourceFile;
        Record = _Record.m_Key;
        m_Given = _Record.GivenFields;
    }

    /// <summary>The whole content, for the few checks that compare a record with others of its kind.</summary>
    public ContentDatabase Db { get; }
    public string File { get; }
    public string Record { get; }

    public ContentException Fail(string _Field, string _Problem) => new(File, Record, _Field, _Problem);

    /// <summary>
    /// Whether the file gave the field (a path like "Stats[1].Value"). Unknown when the record was built in code. Ask it
    /// only for a check that fails: the first question reads the record's file text again to find out.
    /// </summary>
    public bool IsGiven(string _Field) => m_Given is null || m_Given.Contains(_Field);

    public static string At(string _Field, int _Index) => _Field + Index(_Index);

    /// <summary>"[i]" for a list's place; the first places' are written once.</summary>
    internal static string Index(int _Index) => _Index >= 0 && _Index < s_Indices.Length ? s_Indices[_Index] : "[" + _Index.ToString(CultureInfo.InvariantCulture) + "]";

    static readonly string[] s_Indices = Enumerable.Range(0, 64).Select(i => "[" + i.ToString(CultureInfo.InvariantCulture) + "]").ToArray();

    static string Num(float _Value) => _Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A text that must be written: "missing" when the file leaves it out, "must not be empty" when it is blank.</summary>
    public void NotEmpty(string _Field, string? _Text)
    {
        if (!string.IsNullOrWhiteSpace(_Text)) return;
        throw Fail(_Field, IsGiven(_Field) ? "must not be empty" : "missing");
    }

    public void AtLeast(string _Field, float _Value, float _Min)
    {
        if (_Value >= _Min) return;
        if (!IsGiven(_Field)) throw Fail(_Field, "missing: give a value of at least " + Num(_Min));
        throw Fail(_Field, "value " + Num(_Value) + " is out of range: at least " + Num(_Min));
    }

    public void InRange(string _Field, float _Value, float _Min, float _Max)
    {
        if (_Value >= _Min && _Value <= _Max) return;
        if (!IsGiven(_Field)) throw Fail(_Field, "missing: give a value in " + Num(_Min) + " .. " + Num(_Max));
        throw Fail(_Field, "value " + Num(_Value) + " is out of range " + Num(_Min) + " .. " + Num(_Max));
    }

    /// <summary>
    /// The goals of a curve's steps (shards for each level-up, tokens for each pass level) added up stay within what a
    /// save counts: past it a count that fills them would overflow. Each goal is worked out exactly, not as the game rounds it.
    /// </summary>
    public void GoalTotal(string _Field, string _What, int _Steps, Func<int, double> _Goal)
    {
        double total = 0;
        for (int i = 0; i < _Steps; i++) total += _Goal(i);
        if (total <= ContentLimits.c_GoalTotal) return;
        throw Fail(_Field, "the " + _What + " goals of its " + _Steps.ToString(CultureInfo.InvariantCulture) + " steps come to "
            + (total < 1e15 ? total.ToString("0", CultureInfo.InvariantCulture) : total.ToString("0.###E+0", CultureInfo.InvariantCulture))
            + ", more than the " + ContentLimits.c_GoalTotal.ToString(CultureInfo.InvariantCulture) + " a save counts");
    }

    /// <summary>A list whose entries are all given (an entry written as null is refused).</summary>
    public void NoNulls<T>(string _Field, List<T>? _List) where T : class
    {
        if (_List is null) throw Fail(_Field, IsGiven(_Field) ? "must not be null" : "missing");
        for (int i = 0; i < _List.Count; i++) if (_List[i] is null) throw Fail(At(_Field, i), "must not be null");
    }

    /// <summary>A list of entries that each name a key in one of their fields: no entry null, no key left empty.</summary>
    public void KeysGiven<T>(string _Field, List<T>? _List, string _KeyField, Func<T, string?> _Key) where T : class
    {
        NoNulls(_Field, _List);
        for (int i = 0; i < _List!.Count; i++) NotEmpty(At(_Field, i) + "." + _KeyField, _Key(_List[i]));
    }

    /// <summary>A list that needs at least one entry; <paramref name="_Need"/> says what for, as "needs at least one ..." does.</summary>
    public void NotEmptyList<T>(string _Field, List<T>? _List, string _Need)
    {
        if (_List is { Count: > 0 }) return;
        throw Fail(_Field, IsGiven(_Field) ? _Need : "missing: " + _Need);
    }

    /// <summary>Every entry of a list is a record of the class it must be.</summary>
    public void AllOfClass<T>(string _Field, IReadOnlyList<ContentDefinition> _List) where T : ContentDefinition
    {
        for (int i = 0; i < _List.Count; i++)
            if (_List[i] is not T) throw Fail(At(_Field, i), "'" + _List[i].m_Key + "' is a " + _List[i].GetType().Name + ", not a " + typeof(T).Name);
    }
}
