namespace Wendhold.Game;

/// <summary>How a change acts on a stat.</summary>
public enum ModifierType
{
    OFFSET = 0,
    MULTIPLIER = 1,
    OVERRIDE = 2,
    OFFSET_PERCENT = 3,
}

/// <summary>Which stat holders a card, perk or gear modifier reaches.</summary>
public enum ModifierTarget
{
    ALLY = 0,
    MAIN_BASE = 1,
    BLOCK = 2,
    ENEMY_MANAGER = 3,
    CHOICE_MANAGER = 4,
}

/// <summary>Called once with the stat key when a timed modifier runs out.</summary>
public delegate void OnTempStatExpired(string _Key);

/// <summary>The stat interface of every holder: the hero, pets, blocks and block kinds, enemies, the base and two managers.</summary>
public interface IStatModifier
{
    bool HasStat(string _Key);
    float GetStat(string _Key);
    void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier);
    void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime);
    void UnapplyTempStatModifier(string _Key, int _Identifier);
    bool HasFeature(string _Key);
    float[]? GetFeature(string _Key);
    void EnableFeature(string _Key, float[] _Params);
    void DisableFeature(string _Key);
}

/// <summary>One source's temporary change of one stat.</summary>
public sealed class TempStatModifier
{
    public string m_Key = "";
    public int m_Identifier;
    public ModifierType m_ModifierType;
    public float m_Value;
    public bool m_IsTimed;
    public float m_RemTime;
    public OnTempStatExpired? m_Callback;
}

/// <summary>How a modifier's value is written in a description.</summary>
public sealed class StatFormat
{
    /// <summary>Shows the value times 100 followed by "%".</summary>
    public bool m_ToPercent;
    /// <summary>Shows "+" before positive values and keeps the minus of negative ones.</summary>
    public bool m_DisplaySign;
}
