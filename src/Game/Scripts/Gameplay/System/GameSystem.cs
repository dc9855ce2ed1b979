using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The stat arithmetic every holder shares: permanent stats, temporary modifiers, features,
/// modifier targets and the texts of stat values.
/// </summary>
public static partial class GameSystem
{
    static readonly CultureInfo s_Inv = CultureInfo.InvariantCulture;

    public static bool HasStat(Dictionary<string, float>? _Stats, string _Key)
        => _Stats is not null && _Stats.ContainsKey(_Key);

    /// <summary>The permanent value (0 when absent) with the key's temporary modifiers in insertion order.</summary>
    public static float GetStat(Dictionary<string, float>? _Stats, Dictionary<string, List<TempStatModifier>>? _TempStats, string _Key)
    {
        if (_Stats is null || !_Stats.TryGetValue(_Key, out float value)) return 0f;
        if (_TempStats is not null && _TempStats.TryGetValue(_Key, out var list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                if (m.m_ModifierType == ModifierType.OFFSET) value += m.m_Value;
                else if (m.m_ModifierType == ModifierType.MULTIPLIER) value *= m.m_Value;
            }
        }
        return value;
    }

    public static float GetStat(Dictionary<string, float>? _Stats, string _Key) => GetStat(_Stats, null, _Key);

    public static void ApplyStatModifier(ref Dictionary<string, float>? _Stats, string _Key, float _Value, ModifierType _Modifier,
        bool _HasRange = false, float _MinRange = 0f, float _MaxRange = 0f)
    {
        _Stats ??= new Dictionary<string, float>(StringComparer.Ordinal);
        bool present = _Stats.TryGetValue(_Key, out float v);
        switch (_Modifier)
        {
            case ModifierType.OFFSET: _Stats[_Key] = present ? v + _Value : _Value; break;
            case ModifierType.MULTIPLIER: if (present) _Stats[_Key] = v * _Value; break;
            case ModifierType.OVERRIDE: _Stats[_Key] = _Value; break;
            case ModifierType.OFFSET_PERCENT: if (present) _Stats[_Key] = v + v * _Value; break;
        }
        if (_HasRange && _Stats.TryGetValue(_Key, out float after))
            _Stats[_Key] = Math.Clamp(after, _MinRange, _MaxRange);
    }

    /// <summary>
    /// The permanent rule with the life rules of enemies and the main base: a change of "TotalLife" moves
    /// "Life" by the same amount (within 0 .. the new total), and "Life" never rises above "TotalLife".
    /// True when the change touched life, so the holder refreshes its life bar.
    /// </summary>
    public static bool ApplyLifeStatModifier(ref Dictionary<string, float>? _Stats, string _Key, float _Value, ModifierType _Modifier)
    {
        if (_Key == Constants.c_StatTotalLife)
        {
            float before = GetStat(_Stats, _Key);
            ApplyStatModifier(ref _Stats, _Key, _Value, _Modifier);
            float total = GetStat(_Stats, _Key);
            float d = total - before;
            if (d != 0f) ApplyStatModifier(ref _Stats, Constants.c_StatLife, d, ModifierType.OFFSET, true, 0f, Math.Max(0f, total));
            return true;
        }
        if (_Key == Constants.c_StatLife)
        {
            ApplyStatModifier(ref _Stats, _Key, _Value, _Modifier, true, float.MinValue, GetStat(_Stats, Constants.c_StatTotalLife));
            return true;
        }
        ApplyStatModifier(ref _Stats, _Key, _Value, _Modifier);
        return false;
    }

    /// <summary>What the permanent rule makes of a value.</summary>
    public static float ComputeStatModifier(string _Key, float _FromValue, float _Value, ModifierType _Modifier) => _Modifier switch
    {
        ModifierType.OFFSET => _FromValue + _Value,
        ModifierType.MULTIPLIER => _FromValue * _Value,
        ModifierType.OVERRIDE => _Value,
        ModifierType.OFFSET_PERCENT => _FromValue + _FromValue * _Value,
        _ => _FromValue,
    };

    /// <summary>Adds a source's modifier, or updates it in place keeping the longer remaining time.</summary>
    public static void ApplyTempStatModifier(ref Dictionary<string, List<TempStatModifier>>? _TempStats, string _Key, int _Identifier,
        float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime, OnTempStatExpired? _Callback = null)
    {
        if (_TempStats is null)
        {
            if (s_FreeTables.Count > 0) _TempStats = s_FreeTables.Pop();
            else
            {
                _TempStats = new Dictionary<string, List<TempStatModifier>>(StringComparer.Ordinal);
                TablesMadeOnDemand++;
            }
        }
        if (!_TempStats.TryGetValue(_Key, out var list))
        {
            list = s_FreeLists.Count > 0 ? s_FreeLists.Pop() : new List<TempStatModifier>();
            _TempStats[_Key] = list;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.m_Identifier != _Identifier) continue;
            m.m_ModifierType = _Modifier;
            m.m_Value = _Value;
            m.m_IsTimed = _IsTimed;
            m.m_Callback = _Callback;
            m.m_RemTime = Math.Max(m.m_RemTime, _RemTime);
            return;
        }
        var record = s_FreeRecords.Count > 0 ? s_FreeRecords.Pop() : new TempStatModifier();
        record.m_Key = _Key;
        record.m_Identifier = _Identifier;
        record.m_ModifierType = _Modifier;
        record.m_Value = _Value;
        record.m_IsTimed = _IsTimed;
        record.m_RemTime = _RemTime;
        record.m_Callback = _Callback;
        list.Add(record);
    }

    // Records removed by hand, kept for the next modifier: effects add and remove them all fight long.
    const int c_MaxFreeRecords = 1024;
    static readonly Stack<TempStatModifier> s_FreeRecords = new(c_MaxFreeRecords);

    // The lists of a holder that started over (an enemy back from the pool), kept for the next keys.
    const int c_MaxFreeLists = 256;
    static readonly Stack<List<TempStatModifier>> s_FreeLists = new();

    /// <summary>
    /// Takes every temporary modifier away, as from a holder that was never touched (an enemy the pool gives to a new
    /// spawn); no callback is called. The records and the lists are kept for the next modifiers.
    /// </summary>
    public static void ClearTempStats(Dictionary<string, List<TempStatModifier>>? _TempStats)
    {
        if (_TempStats is null || _TempStats.Count == 0) return;
        foreach (var list in _TempStats.Values)
        {
            // Not while a countdown walks the records: it still holds them until its end.
            for (int i = 0; i < list.Count && s_RefreshDepth == 0 && s_FreeRecords.Count < c_MaxFreeRecords; i++)
            {
                list[i].m_Callback = null;
                s_FreeRecords.Push(list[i]);
            }
            list.Clear();
            if (s_FreeLists.Count < c_MaxFreeLists) s_FreeLists.Push(list);
        }
        _TempStats.Clear();
    }

    // Tables given back by holders that went away (an enemy back in its pool), empty, for the next holder's first
    // modifier; kept from level to level.
    const int c_MaxFreeTables = 512;
    static readonly Stack<Dictionary<string, List<TempStatModifier>>> s_FreeTables = new();

    /// <summary>Tables of temporary stats made at a holder's first modifier because none was free.</summary>
    internal static int TablesMadeOnDemand { get; private set; }

    /// <summary>
    /// Takes every temporary modifier away (<see cref="ClearTempStats"/>) and gives the holder's table back for the next
    /// holder's first modifier: the holder has none after. Inside a countdown's walk the table is only emptied.
    /// </summary>
    public static void ReleaseTempStats(ref Dictionary<string, List<TempStatModifier>>? _TempStats)
    {
        var table = _TempStats;
        if (table is null) return;
        ClearTempStats(table);
        if (s_RefreshDepth != 0 || s_FreeTables.Count >= c_MaxFreeTables) return;
        _TempStats = null;
        s_FreeTables.Push(table);
    }

    /// <summary>
    /// Makes ahead the tables and key lists <paramref name="_Holders"/> holders at once take for their first modifiers
    /// (a level's start asks for its most crowded wave), until that many wait free: kept from level to level, they are
    /// made once, and a fight makes none.
    /// </summary>
    public static void ReserveTempStatTables(int _Holders)
    {
        int target = Math.Min(_Holders, c_MaxFreeTables);
        while (s_FreeTables.Count < target) s_FreeTables.Push(new Dictionary<string, List<TempStatModifier>>(c_KeysAhead, StringComparer.Ordinal));
        target = Math.Min(_Holders, c_MaxFreeLists);
        while (s_FreeLists.Count < target) s_FreeLists.Push(new List<TempStatModifier>(c_RecordsAhead));
    }

    // Keys a table made ahead has room for (an effect's "Speed" and a few more), records a key list has room for.
    const int c_KeysAhead = 2;
    const int c_RecordsAhead = 4;

    /// <summary>
    /// Makes records ready for the modifiers a crowded fight brings (an enemy's effects ask when it is made): the
    /// store is filled up to <paramref name="_AtLeast"/> free records, never past its limit.
    /// </summary>
    public static void ReserveTempStatModifiers(int _AtLeast)
    {
        int target = Math.Min(_AtLeast, c_MaxFreeRecords);
        while (s_FreeRecords.Count < target) s_FreeRecords.Push(new TempStatModifier());
    }

    /// <summary>Removes every record of the source from the key's list; no callback is called.</summary>
    public static void UnapplyTempStatModifier(ref Dictionary<string, List<TempStatModifier>>? _TempStats, string _Key, int _Identifier)
    {
        if (_TempStats is null || !_TempStats.TryGetValue(_Key, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].m_Identifier != _Identifier) continue;
            var record = list[i];
            list.RemoveAt(i);
            // Not while a countdown walks the records: it still holds them until its end.
            if (s_RefreshDepth == 0 && s_FreeRecords.Count < c_MaxFreeRecords)
            {
                record.m_Callback = null;
                s_FreeRecords.Push(record);
            }
        }
    }

    // Walk buffers, reused frame after frame; a callback that refreshes again gets buffers of its own.
    static readonly List<List<string>> s_KeyBuffers = new();
    static readonly List<List<TempStatModifier>> s_RecordBuffers = new();
    static int s_RefreshDepth;

    /// <summary>
    /// Counts the timed modifiers down by the scaled frame time and removes those that ran out, calling
    /// each one's callback once. A callback may change the tables: records it removes are not counted
    /// down any more, and records it adds wait for the next frame. True when a record ran out (a stat may read
    /// differently now).
    /// </summary>
    public static bool RefreshTempStatModifiers(ref Dictionary<string, List<TempStatModifier>>? _TempStats)
        => RefreshTempStatModifiers(_TempStats, Time.deltaTime);

    internal static bool RefreshTempStatModifiers(Dictionary<string, List<TempStatModifier>>? _TempStats, float _DeltaTime)
    {
        if (_TempStats is null || _TempStats.Count == 0 || !AnyTimed(_TempStats)) return false;
        bool ranOut = false;
        int depth = s_RefreshDepth++;
        try
        {
            while (s_KeyBuffers.Count <= depth) { s_KeyBuffers.Add(new List<string>()); s_RecordBuffers.Add(new List<TempStatModifier>()); }
            var keys = s_KeyBuffers[depth];
            var records = s_RecordBuffers[depth];
            keys.Clear();
            foreach (var kv in _TempStats) keys.Add(kv.Key);
            for (int k = 0; k < keys.Count; k++)
            {
                string key = keys[k];
                if (!_TempStats.TryGetValue(key, out var list) || list.Count == 0 || !HasTimed(list)) continue;
                records.Clear();
                records.AddRange(list);
                for (int i = 0; i < records.Count; i++)
                {
                    var m = records[i];
                    if (!m.m_IsTimed) continue;
                    // The list may have changed under an earlier callback: only records still in it count down.
                    if (!_TempStats.TryGetValue(key, out var current)) break;
                    int at = IndexOfReference(current, m);
                    if (at < 0) continue;
                    m.m_RemTime -= _DeltaTime;
                    if (m.m_RemTime > 0f) continue;
                    current.RemoveAt(at);
                    ranOut = true;
                    m.m_Callback?.Invoke(key);
                }
                records.Clear();
            }
            keys.Clear();
        }
        finally
        {
            s_RefreshDepth--;
        }
        return ranOut;
    }

    /// <summary>Whether any stat of the table has a timed modifier.</summary>
    internal static bool HasTimedModifiers(Dictionary<string, List<TempStatModifier>>? _TempStats)
        => _TempStats is not null && _TempStats.Count > 0 && AnyTimed(_TempStats);

    /// <summary>Whether any stat has a timed modifier (most have none: nothing counts down, and no key is looked up).</summary>
    static bool AnyTimed(Dictionary<string, List<TempStatModifier>> _TempStats)
    {
        foreach (var kv in _TempStats) if (HasTimed(kv.Value)) return true;
        return false;
    }

    /// <summary>Whether any record of the list counts down (most in a fight, the effects' own, do not).</summary>
    static bool HasTimed(List<TempStatModifier> _List)
    {
        for (int i = 0; i < _List.Count; i++) if (_List[i].m_IsTimed) return true;
        return false;
    }

    static int IndexOfReference(List<TempStatModifier> _List, TempStatModifier _Record)
    {
        for (int i = 0; i < _List.Count; i++) if (ReferenceEquals(_List[i], _Record)) return i;
        return -1;
    }

    public static bool HasTempStat(ref Dictionary<string, List<TempStatModifier>>? _TempStats, string _Key)
        => _TempStats is not null && _TempStats.TryGetValue(_Key, out var list) && list.Count > 0;

    public static bool HasTempStat(ref Dictionary<string, List<TempStatModifier>>? _TempStats, string _Key, int _Identifier)
    {
        if (_TempStats is null || !_TempStats.TryGetValue(_Key, out var list)) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].m_Identifier == _Identifier) return true;
        return false;
    }

    public static bool HasFeature(ref Dictionary<string, float[]>? _Features, string _Key)
        => _Features is not null && _Features.ContainsKey(_Key);

    public static float[]? GetFeature(ref Dictionary<string, float[]>? _Features, string _Key)
        => _Features is not null && _Features.TryGetValue(_Key, out var p) ? p : null;

    /// <summary>Stores the caller's array itself under the key.</summary>
    public static void EnableFeature(ref Dictionary<string, float[]>? _Features, string _Key, float[] _Params)
    {
        _Features ??= new Dictionary<string, float[]>(StringComparer.Ordinal);
        _Features[_Key] = _Params;
    }

    public static void DisableFeature(ref Dictionary<string, float[]>? _Features, string _Key) => _Features?.Remove(_Key);

    public static bool IsUnitFullLife(IStatModifier _Unit)
        => _Unit.GetStat(Constants.c_StatLife) >= _Unit.GetStat(Constants.c_StatTotalLife);

    /// <summary>The holders a card modifier reaches, in a new list.</summary>
    public static List<IStatModifier> GetModifierTargets(ModifierTarget _Type, string _BlockKey)
    {
        var list = new List<IStatModifier>();
        GetModifierTargets(_Type, _BlockKey, list);
        return list;
    }

    /// <summary>The holders a card modifier reaches, added to a list.</summary>
    public static void GetModifierTargets(ModifierTarget _Type, string _BlockKey, List<IStatModifier> list)
    {
        switch (_Type)
        {
            case ModifierTarget.ALLY:
                {
                    var ally = AllyManager.Instance.m_Ally;
                    if (ally is not null) list.Add(ally);
                    break;
                }
            case ModifierTarget.MAIN_BASE:
                {
                    var mode = GameManager.Instance.m_GameMode;
                    if (mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase) list.Add(mainBase);
                    break;
                }
            case ModifierTarget.BLOCK:
                {
                    var data = ChoiceManager.Instance.GetBlockData(_BlockKey);
                    if (data is not null) list.Add(data);
                    var blocks = AllyManager.Instance.GetBlocks();
                    if (blocks is not null)
                        for (int i = 0; i < blocks.Count; i++)
                            if (blocks[i].GetBlockKey() == _BlockKey) list.Add(blocks[i]);
                    break;
                }
            case ModifierTarget.ENEMY_MANAGER:
                if (EnemyManager.Instance is { } enemies) list.Add(enemies);
                break;
            case ModifierTarget.CHOICE_MANAGER:
                if (ChoiceManager.Instance is { } choices) list.Add(choices);
                break;
        }
    }

    /// <summary>A number with at most two decimals, trailing zeros dropped, never "-0".</summary>
    public static string GetFormatedValue(float _Value) => FormatNumber(_Value, "0.##");

    internal static string FormatNumber(float _Value, string _Pattern)
    {
        string text = _Value.ToString(_Pattern, s_Inv);
        return IsNegativeZero(text) ? text[1..] : text;
    }

    static bool IsNegativeZero(string _Text)
    {
        if (_Text.Length < 2 || _Text[0] != '-') return false;
        for (int i = 1; i < _Text.Length; i++)
        {
            char c = _Text[i];
            if (c != '0' && c != '.') return false;
        }
        return true;
    }

    /// <summary>The text of a stat value: optional percent (a multiplier shows its difference to 1) and sign.</summary>
    public static string GetFormatedStatValue(float _Value, bool _ToPercent, bool _IsMultiplier, bool _DisplaySign)
    {
        if (_ToPercent) _Value = _IsMultiplier ? (_Value - 1f) * 100f : _Value * 100f;
        string text = GetFormatedValue(_DisplaySign ? _Value : MathF.Abs(_Value));
        if (_DisplaySign && _Value > 0f && text != "0") text = "+" + text;
        if (_ToPercent) text += "%";
        return text;
    }

    public static string GetColorizedText(string _Text, Color _Color)
        => "<color=#" + ToHexRGB(_Color) + ">" + _Text + "</color>";

    /// <summary>A price or amount the player cannot cover, in the game's denied colour.</summary>
    public static string GetDeniedText(string _Text)
        => GetColorizedText(_Text, GameManager.Instance.m_DeniedColor);

    /// <summary>Six hexadecimal digits of a colour's red, green and blue.</summary>
    public static string ToHexRGB(Color _Color)
    {
        static int Byte(float c) => Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
        return Byte(_Color.r).ToString("X2", s_Inv) + Byte(_Color.g).ToString("X2", s_Inv) + Byte(_Color.b).ToString("X2", s_Inv);
    }
}
