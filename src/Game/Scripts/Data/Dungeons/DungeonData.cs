using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A dungeon: the feature that opens it, the mode it plays, its entry cost in keys of its own currency, and how
/// its card looks. Its level is saved under its key. Each dungeon mode's own values are in the record's class
/// (<see cref="GearDungeonData"/>, <see cref="GolemDungeonData"/>).
/// </summary>
[ContentKind("dungeons")]
public class DungeonData : ContentDefinition
{
    public string m_FeatureKey = "";
    [ValueRange(0, ContentLimits.c_Index)] public int m_Order;
    [Names(NameKind.Template)] public string m_GameMode = "";
    [Names(NameKind.Picture)] public string m_RewardIcon = "";
    [Names(NameKind.Picture)] public string m_Motif = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public Color m_GradientColor = Color.White;
    public Color m_MaskColor = Color.White;
    public string m_DisplayName = "";
    public string m_DisplayDesc = "";
    public GameCurrencyType m_EnterCurrencyType = GameCurrencyType.GearDungeonToken;
    [ValueRange(1, 1000)] public int m_EnterCurrencyAmount = 1;

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("FeatureKey", m_FeatureKey);
        if (!Enum.TryParse<XPFeatureType>(m_FeatureKey, false, out var feature) || feature.ToString() != m_FeatureKey)
            throw _Check.Fail("FeatureKey", "'" + m_FeatureKey + "' is not a feature the experience levels unlock; one of " + string.Join(", ", Enum.GetNames<XPFeatureType>()));
        if (m_EnterCurrencyType is not (GameCurrencyType.CardDungeonToken or GameCurrencyType.GearDungeonToken))
            throw _Check.Fail("EnterCurrencyType", "a dungeon is entered with dungeon keys (CardDungeonToken or GearDungeonToken), not " + m_EnterCurrencyType);
        _Check.NotEmpty("GameMode", m_GameMode);
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.AtLeast("EnterCurrencyAmount", m_EnterCurrencyAmount, 0);
    }

    public bool IsUnlocked() => SaveManager.IsFeatureUnlocked(m_FeatureKey);
    public int GetLevel() => SaveManager.GetDungeonLevel(m_Key);
    public void SetLevel(int _Level) => SaveManager.SetDungeonLevel(m_Key, _Level);
    public bool CanEnter() => CurrencyManager.Instance.HasCurrency(m_EnterCurrencyType, m_EnterCurrencyAmount);
    public void SpendKey() => CurrencyManager.Instance.SpendCurrency(m_EnterCurrencyType, m_EnterCurrencyAmount);
}
