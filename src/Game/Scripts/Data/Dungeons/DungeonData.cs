using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>A dungeon: the feature that opens it, the mode it plays and its entry cost.</summary>
[ContentKind("dungeons")]
public class DungeonData : ContentDefinition
{
    public string m_FeatureKey = "";
    public int m_Order;
    [Names(NameKind.Template)] public string m_GameMode = "";
    [Names(NameKind.Picture)] public string m_RewardIcon = "";
    [Names(NameKind.Picture)] public string m_Motif = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public Color m_GradientColor = Color.White;
    public Color m_MaskColor = Color.White;
    public string m_DisplayName = "";
    public string m_DisplayDesc = "";
    public GameCurrencyType m_EnterCurrencyType = GameCurrencyType.GearDungeonToken;
    public int m_EnterCurrencyAmount = 1;

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmpty("FeatureKey", m_FeatureKey);
        _Check.NotEmpty("GameMode", m_GameMode);
        _Check.AtLeast("EnterCurrencyAmount", m_EnterCurrencyAmount, 0);
    }

    public bool IsUnlocked() => SaveManager.IsFeatureUnlocked(m_FeatureKey);
    public int GetLevel() => SaveManager.GetDungeonLevel(m_Key);
    public void SetLevel(int _Level) => SaveManager.SetDungeonLevel(m_Key, _Level);
    public bool CanEnter() => CurrencyManager.Instance?.HasCurrency(m_EnterCurrencyType, m_EnterCurrencyAmount) ?? false;
    public void SpendKey() => CurrencyManager.Instance?.SpendCurrency(m_EnterCurrencyType, m_EnterCurrencyAmount);
}
