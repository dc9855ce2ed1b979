using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The small UI widgets made from templates: currency lines, floating texts, slot markers, popup contents.</summary>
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
        Templates.Register(c_CurrencyLine, BuildCurrencyLine);
        Templates.Register(c_TextFeedback, BuildTextFeedback);
        Templates.Register(c_SlotMarker, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
            Picture(rt, GameIcons.SlotMarker, Color.White);
        });
        Templates.Register(c_NewXPLevelUI, go =>
        {
            var rt = Content(go, 640f, 260f);
            var ui = go.AddComponent<NewXPLevelUI>();
            var desc = Label(Rect("Desc", rt.transform).Stretch(20, 20, 20, 20), "", 52f, TextLight);
            desc.wrap = true;
            ui.m_DescText = desc;
        });
        Templates.Register(c_FeatureUnlockedUI, go =>
        {
            var rt = Content(go, 300f, 300f);
            var ui = go.AddComponent<FeatureUnlockedUI>();
            ui.m_Icon = Picture(Rect("Icon", rt.transform).Stretch(20, 20, 20, 20), null, Color.White);
        });
        Templates.Register(c_DungeonKeysUI, go =>
        {
            var rt = Content(go, 640f, 240f);
            var ui = go.AddComponent<DungeonKeysUI>();
            var row = Rect("Keys", rt.transform).Stretch();
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 24f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            ui.m_Container = row;
        });
        Templates.Register(c_NewShardableUI, go =>
        {
            var rt = Content(go, 640f, 380f);
            var ui = go.AddComponent<NewShardableUI>();
            ui.m_Icon = Picture(Place("Icon", rt.transform, 200f, 0f, 240f, 240f), null, Color.White);
            ui.m_NameText = Label(Place("Name", rt.transform, 0f, 260f, 640f, 100f), "", 60f, TextLight);
        });
    }

    static RectTransform Content(GameObject go, float w, float h)
        => go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));

    static void BuildCurrencyLine(GameObject go)
    {
        // Anchored at the parent's top-left with its pivot at its centre, so a position is a canvas point.
        var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 96f));
        var line = go.AddComponent<CurrencyLine>();
        Picture(Rect("Back", rt.transform).Stretch(), GameIcons.Pill, Color.White);
        line.m_Icon = Picture(Place("Icon", rt.transform, 6f, 6f, 84f, 84f), null, Color.White);
        line.m_CountText = Label(Place("Count", rt.transform, 96f, 0f, 144f, 96f), "", 54f, TextLight, TextAnchor.MiddleLeft);
    }

    static void BuildTextFeedback(GameObject go)
    {
        var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 140f));
        var feedback = go.AddComponent<TextUIFeedback>();
        var shadow = Label(Rect("Shadow", rt.transform).Stretch(0f, 5f, 0f, -5f), "", 60f, Shadow);
        var text = Label(Rect("Text", rt.transform).Stretch(), "", 60f, Color.White);
        shadow.wrap = text.wrap = true;
        go.AddComponent<ShadowedText>().Bind(text, shadow);
        feedback.m_Text = text;
    }
}
