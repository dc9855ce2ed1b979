namespace Wendhold.Game;

/// <summary>
/// The names of the small UI widgets made from templates (currency lines, floating texts, slot markers, popup
/// contents) and the list of their registrations; each widget registers its template in the file of its class.
/// </summary>
public static class UITemplates
{
    public const string c_CurrencyLine = "UI_CurrencyLine";
    public const string c_TextFeedback = "UI_TextFeedback";
    public const string c_SlotMarker = "UI_SlotMarker";
    public const string c_NewXPLevelUI = "UI_NewXPLevel";
    public const string c_FeatureUnlockedUI = "UI_FeatureUnlocked";
    public const string c_DungeonKeysUI = "UI_DungeonKeys";
    public const string c_NewShardableUI = "UI_NewShardable";

    /// <summary>The widgets' registrations; a new widget is its file and one line here.</summary>
    static readonly Action[] s_Registrations =
    {
        CurrencyLine.RegisterTemplate,
        TextUIFeedback.RegisterTemplate,
        PanelUI_Combat.RegisterSlotMarkerTemplate,
        NewXPLevelUI.RegisterTemplate,
        FeatureUnlockedUI.RegisterTemplate,
        DungeonKeysUI.RegisterTemplate,
        NewShardableUI.RegisterTemplate,
        RewardUI.RegisterTemplates,
        CardUI.RegisterTemplate,
        AllyBlockUI.RegisterTemplate,
        AllyUI.RegisterTemplate,
        FakeAllyUI.RegisterTemplate,
        ShardableStatUI.RegisterTemplate,
        SpellUI.RegisterTemplate,
        BlockUI.RegisterTemplate,
        AllyCategoryUI.RegisterTemplate,
        AllyPerkUI.RegisterTemplate,
        AllyShardUI.RegisterTemplate,
        AllyInvokeButton.RegisterTemplate,
        CardSetUI.RegisterTemplate,
        CardShardableUI.RegisterTemplate,
        CardUpgradeUI.RegisterTemplate,
        GearUI.RegisterTemplate,
        GearSetUI.RegisterTemplate,
        GearCurrencySetUI.RegisterTemplate,
        GearCurrencyUI.RegisterTemplate,
        GearSubStatUI.RegisterTemplate,
        XPLevelUI.RegisterTemplate,
        XPStatUI.RegisterTemplate,
        XPUnlockUI.RegisterTemplate,
        ShardableRewardUI.RegisterTemplate,
        DungeonUI.RegisterTemplate,
        BattlePassRewardUI.RegisterTemplate,
        BattlePassLevelUI.RegisterTemplate,
        WeeklyBattlePassButton.RegisterTemplate,
        BattlePassOfferUI.RegisterTemplates,
        DailyOfferUI.RegisterTemplate,
        SCOfferUI_HC.RegisterTemplate,
        SCOfferUI_RV.RegisterTemplate,
        RVHCSlotUI.RegisterTemplate,
        ShopOfferTemplates.Register,
        TutoMask.RegisterTemplates,
        TutoHandUI.RegisterTemplate,
        TutoSwipe.RegisterTemplate,
    };

    public static void Register()
    {
        GameIcons.Register();
        for (int i = 0; i < s_Registrations.Length; i++) s_Registrations[i]();
    }
}
