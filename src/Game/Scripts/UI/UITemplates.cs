namespace Wendhold.Game;

/// <summary>
/// The names of the small UI widgets made from templates (currency lines, floating texts, slot markers, popup
/// contents) and their registration: each widget registers its template in the file of its class, from its
/// <c>RegisterTemplate()</c>, and is found by its <see cref="WidgetTemplateAttribute"/>.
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

    public static void Register()
    {
        GameIcons.Register();
        // Every widget marked [WidgetTemplate], in class-name order.
        GameTypes.CallMarked<WidgetTemplateAttribute>(WidgetTemplateAttribute.c_Method);
    }
}
