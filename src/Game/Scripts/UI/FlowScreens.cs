using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// Builds the menu, the currency bar, the feedback overlay and the flow's popups into the scene, at the
/// 1080 x 1920 reference. Each screen has a canvas of its own; the sorting orders keep popups over the menu
/// and the overlay over everything.
/// </summary>
public static class FlowScreens
{
    public const int c_MenuOrder = 0;
    public const int c_CurrencyOrder = 20;
    public const int c_PopupOrder = 100;
    public const int c_CheatOrder = 120;
    public const int c_FeedbackOrder = 300;

    public const float c_TabBarHeight = 236f;

    static readonly Color s_Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    static readonly Color s_Muted = new(0.72f, 0.78f, 0.92f);

    public static void Build()
    {
        UITemplates.Register();
        BuildPreparationView();
        BuildCurrencyView();
        BuildSettingsPopup();
        BuildInfoPopup();
        BuildPausePopup();
        BuildCheatPopup();
        BuildFeedbacksView();
    }

    // ---- the menu -------------------------------------------------------------------------------

    static void BuildPreparationView()
    {
        var root = ScreenRoot("PreparationView", null, c_MenuOrder, out var group);
        var view = root.AddComponent<PreparationView>();
        view.m_Group = group;
        Picture(Rect("Background", root.transform).Stretch(), GameIcons.MenuBackground, Color.White, takesPresses: true);

        var panels = Rect("Panels", root.transform).Stretch(0f, 0f, 0f, c_TabBarHeight - 20f);
        view.m_CombatPanel = BuildCombatPanel(panels.transform);
        view.m_GearPanel = BuildEmptyPanel<PanelUI_Gear>(panels.transform, "Gear", GameIcons.TabGear, "Armour for your hero will be kept here.");
        view.m_UpgradePanel = BuildEmptyPanel<PanelUI_Upgrade>(panels.transform, "Heroes", GameIcons.TabHeroes, "Your heroes will gather here.");
        view.m_CardPanel = BuildEmptyPanel<PanelUI_Card>(panels.transform, "Cards", GameIcons.TabCards, "Skill cards you collect will be shown here.");
        view.m_ShopPanel = BuildEmptyPanel<PanelUI_Shop>(panels.transform, "Shop", GameIcons.TabShop, "The shop's offers will be shown here.");

        // The tab bar along the bottom.
        var bar = Place("TabBar", root.transform, 0f, DrawList.ReferenceHeight - c_TabBarHeight, DrawList.ReferenceWidth, c_TabBarHeight);
        Picture(Rect("BarBack", bar.transform).Stretch(0f, 40f, 0f, 0f), null, new Color(0.07f, 0.1f, 0.2f), takesPresses: true);
        var row = Rect("Tabs", bar.transform).Stretch(0f, 0f, 0f, 10f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.padding = new Padding(6f, 0f, 6f, 0f);
        layout.childAlignment = TextAnchor.LowerCenter;
        view.m_GearButton = BuildTab(row, "Gear", GameIcons.TabGear, view.OnGearButton);
        view.m_UpgradeButton = BuildTab(row, "Heroes", GameIcons.TabHeroes, view.OnUpgradeButton);
        view.m_CombatButton = BuildTab(row, "Battle", GameIcons.TabCombat, view.OnCombatButton);
        view.m_CardButton = BuildTab(row, "Cards", GameIcons.TabCards, view.OnCardButton);
        view.m_ShopButton = BuildTab(row, "Shop", GameIcons.TabShop, view.OnShopButton);
    }

    static PanelButtonUI BuildTab(RectTransform row, string name, string icon, Action onTap)
    {
        var rt = Place(name + "Tab", row.transform, 0f, 0f, 190f, 170f);
        var bg = rt.gameObject.AddComponent<TabBackground>();
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick += onTap;
        var tab = rt.gameObject.AddComponent<PanelButtonUI>();
        var selection = rt.gameObject.AddComponent<PanelButtonUI_Selection>();
        tab.m_Button = button;
        tab.m_ButtonImage = bg;
        tab.m_Selection = selection;

        var unlocked = Rect("Unlocked", rt.transform).Stretch();
        var iconRt = Rect("Icon", unlocked.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
        tab.m_Icon = Picture(iconRt, icon, Color.White);
        var label = ShadowLabel("Label", unlocked.transform, 0f, 0f, 10f, 10f, name, 40f, TextDark);
        label.transform.parent!.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(220f, 50f));
        tab.m_SelectedLabel = label.transform.parent!.gameObject;
        tab.m_SelectedLabel.SetActive(false);
        tab.m_UnlockedContainer = unlocked.gameObject;

        var locked = Rect("Locked", rt.transform).Stretch();
        Picture(Rect("LockIcon", locked.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(84f, 84f)), GameIcons.Lock, Color.White);
        var lockTap = locked.gameObject.AddComponent<Button>();
        Picture(locked, null, Color.Clear, takesPresses: true);
        lockTap.onClick += tab.OnLockedButton;
        locked.gameObject.SetActive(false);
        tab.m_LockedContainer = locked.gameObject;

        tab.m_NotifContainer = NotifDot(rt.transform, new Vector2(1f, 0f), new Vector2(-8f, 8f));

        selection.m_ButtonContainerTr = row;
        selection.m_ButtonCount = 5;
        selection.m_ButtonImage = bg;
        selection.m_ButtonSpacing = 12f;
        selection.m_IconTr = iconRt;
        return tab;
    }

    static T BuildEmptyPanel<T>(Transform parent, string title, string icon, string message) where T : PanelUI, new()
    {
        var rt = Rect(title + "Panel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<T>();
        ShadowLabel("Title", rt.transform, 0f, 190f, DrawList.ReferenceWidth, 110f, title, 92f, TextLight);
        var card = Place("Card", rt.transform, 110f, 360f, 860f, 760f);
        Picture(card, GameIcons.Panel, Color.White);
        Picture(Rect("Icon", card.transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(280f, 280f)), icon, Color.White);
        var text = Label(Place("Empty", card.transform, 60f, 440f, 740f, 220f), message, 50f, s_Muted);
        text.wrap = true;
        rt.gameObject.SetActive(false);
        return panel;
    }

    static PanelUI_Combat BuildCombatPanel(Transform parent)
    {
        var rt = Rect("CombatPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Combat>();

        panel.m_ChapterText = ShadowLabel("ChapterText", rt.transform, 0f, 186f, DrawList.ReferenceWidth, 120f, "Chapter 1", 96f, TextLight);

        // The preview: the chapter's landscape with its ring road, the base and a marker per slot.
        var card = Place("Preview", rt.transform, 120f, 330f, 840f, 840f);
        Picture(card, GameIcons.Panel, Color.White);
        var window = Rect("Window", card.transform).Stretch(22f, 22f, 22f, 34f);
        window.gameObject.AddComponent<RectMask>();
        panel.m_PreviewBackground = Picture(Rect("Background", window.transform).Stretch(), null, Color.White);
        panel.m_PreviewProps = Picture(Rect("Props", window.transform).Stretch(), null, Color.White);
        var slots = Rect("Slots", window.transform).Anchor(new Vector2(0.5f, 0.69f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f));
        var road = Rect("Road", slots.transform).Stretch().gameObject.AddComponent<TrackPreview>();
        panel.m_TrackPreview = road;
        Picture(Rect("Base", slots.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(150f, 150f)), GameIcons.Base, Color.White);
        slots.transform.localScale = new Vector3(1f, 0.6f, 1f);
        panel.m_SlotContainer = slots;
        // Three of the chapter's enemies wait at the front of the picture.
        float[] figureX = { 24f, 150f, 640f };
        float[] figureY = { 560f, 606f, 580f };
        float[] figureFlip = { 1f, 1f, -1f };
        for (int i = 0; i < figureX.Length; i++)
        {
            var figureRt = Place("Enemy" + i, window.transform, figureX[i], figureY[i], 130f, 170f);
            figureRt.transform.localScale = new Vector3(figureFlip[i], 1f, 1f);
            panel.m_EnemySkeletons.Add(figureRt.gameObject.AddComponent<UISkeleton>());
        }
        panel.m_RefSlotCoord = 8.6f;

        var namePill = Place("ChapterName", rt.transform, 190f, 1130f, 700f, 110f);
        Picture(namePill, GameIcons.Pill, Color.White);
        panel.m_ChapterNameText = Label(Rect("Text", namePill.transform).Stretch(20f, 0f, 20f, 0f), "", 58f, new Color(1f, 0.88f, 0.55f));

        panel.m_LeftArrow = ArrowButton(rt, "LeftArrow", 24f, GameIcons.ArrowLeft, panel.OnLeftButton);
        panel.m_RightArrow = ArrowButton(rt, "RightArrow", DrawList.ReferenceWidth - 24f - 140f, GameIcons.ArrowRight, panel.OnRightButton);

        var play = Place("PlayButton", rt.transform, 290f, 1300f, 500f, 190f);
        Button(play, GameIcons.ButtonOrange, Color.White, panel.OnPlayButton);
        ShadowLabel("Label", play.transform, 0f, 8f, 500f, 150f, "PLAY", 100f, TextLight);

        panel.m_LeftOfferContainer = OfferColumn(rt, "LeftOffers", 40f);
        panel.m_RightOfferContainer = OfferColumn(rt, "RightOffers", DrawList.ReferenceWidth - 40f - 150f);

        var settings = Place("SettingsButton", rt.transform, 36f, 40f, 120f, 120f);
        Button(settings, GameIcons.ButtonRound, Color.White, panel.OnSettingsButton);
        Picture(Rect("Icon", settings.transform).Stretch(24f, 20f, 24f, 28f), GameIcons.Cog, Color.White);

        var dungeon = Place("DungeonButton", rt.transform, 36f, 190f, 240f, 110f);
        Button(dungeon, GameIcons.ButtonBlue, Color.White, panel.OnDungeonButton);
        Label(Rect("Label", dungeon.transform).Stretch(0f, 0f, 0f, 14f), "Dungeons", 44f, TextLight);
        panel.m_DungeonNotif = NotifDot(dungeon.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        dungeon.gameObject.SetActive(false);
        panel.m_DungeonButton = dungeon.gameObject;

        var pass = Place("BattlePass", rt.transform, DrawList.ReferenceWidth - 36f - 300f, 40f, 300f, 130f);
        Button(pass, GameIcons.Pill, Color.White, panel.OnBattlePassButton);
        var progress = pass.gameObject.AddComponent<BattlePassProgressUI>();
        progress.m_CurrencyIcon = Picture(Place("Icon", pass.transform, 14f, 20f, 90f, 90f), GameIcons.Star, Color.White);
        progress.m_LevelText = Label(Place("Level", pass.transform, 14f, 20f, 90f, 90f), "1", 40f, TextDark);
        var barBack = Place("Bar", pass.transform, 116f, 74f, 164f, 30f);
        Picture(barBack, "pill", new Color(0.1f, 0.14f, 0.26f));
        progress.m_FillBar = Picture(Rect("Fill", barBack.transform).Stretch(3f, 3f, 3f, 3f), null, new Color(1f, 0.79f, 0.24f));
        progress.m_FillBar.fillMethod = FillMethod.Horizontal;
        progress.m_CurrencyText = Label(Place("Count", pass.transform, 116f, 18f, 164f, 52f), "", 38f, TextLight);
        panel.m_BattlePassProgressUI = progress;
        panel.m_BattlePassNotif = NotifDot(pass.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        pass.gameObject.SetActive(false);
        panel.m_BattlePassContainer = pass.gameObject;
        return panel;
    }

    /// <summary>The hidden red dot at a button's top-right corner that tells something new waits behind it.</summary>
    static GameObject NotifDot(Transform parent, Vector2 pivot, Vector2 offset)
    {
        var notif = Rect("Notif", parent).Anchor(new Vector2(1f, 0f), pivot, offset, new Vector2(44f, 44f));
        Picture(notif, GameIcons.Dot, Color.White);
        notif.gameObject.SetActive(false);
        return notif.gameObject;
    }

    static GameObject ArrowButton(RectTransform parent, string name, float x, string icon, Action onTap)
    {
        var rt = Place(name, parent.transform, x, 680f, 140f, 140f);
        Button(rt, GameIcons.ButtonRound, Color.White, onTap);
        Picture(Rect("Icon", rt.transform).Stretch(30f, 26f, 30f, 34f), icon, Color.White);
        return rt.gameObject;
    }

    static RectTransform OfferColumn(RectTransform parent, string name, float x)
    {
        var rt = Place(name, parent.transform, x, 1270f, 150f, 400f);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.childAlignment = TextAnchor.UpperCenter;
        return rt;
    }

    // ---- the currency bar -------------------------------------------------------------------------

    static void BuildCurrencyView()
    {
        var root = ScreenRoot("CurrencyView", null, c_CurrencyOrder, out var group);
        var view = root.AddComponent<CurrencyView>();
        view.m_Group = group;
        var bar = Place("Bar", root.transform, 180f, 40f, 720f, 104f);
        var layout = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 18f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        (view.m_ILCContainer, view.m_ILCImage, view.m_ILCText) = Counter(bar, "InLevel");
        (view.m_SCContainer, view.m_SCImage, view.m_SCText) = Counter(bar, "Soft");
        (view.m_HCContainer, view.m_HCImage, view.m_HCText) = Counter(bar, "Hard");
        (view.m_HeroTokenContainer, view.m_HeroTokenImage, view.m_HeroTokenText) = Counter(bar, "HeroToken");
        (view.m_CardJokerContainer, view.m_CardJokerImage, view.m_CardJokerText) = Counter(bar, "CardJoker");
    }

    static (GameObject, Image, Text) Counter(RectTransform bar, string name)
    {
        var rt = Place(name, bar.transform, 0f, 0f, 300f, 100f);
        Picture(Rect("Back", rt.transform).Stretch(30f, 8f, 0f, 8f), GameIcons.Pill, Color.White);
        var icon = Picture(Place("Icon", rt.transform, 0f, 0f, 100f, 100f), null, Color.White);
        var text = Label(Place("Count", rt.transform, 110f, 8f, 176f, 84f), "0", 56f, TextLight);
        return (rt.gameObject, icon, text);
    }

    // ---- popups ------------------------------------------------------------------------------

    /// <summary>A popup's root: a dimmed screen that takes every press, and a card in its middle.</summary>
    static RectTransform PopupCard<T>(string name, int order, float height, string title, out T view) where T : View<T>, new()
    {
        var root = ScreenRoot(name, null, order, out var group);
        view = root.AddComponent<T>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, s_Dim, takesPresses: true);
        var card = Place("Card", root.transform, 110f, (DrawList.ReferenceHeight - height) * 0.5f, 860f, height);
        Picture(card, GameIcons.Panel, Color.White);
        if (title.Length > 0) ShadowLabel("Title", card.transform, 0f, 40f, 860f, 110f, title, 80f, TextLight);
        return card;
    }

    static Button TextButton(RectTransform parent, string name, float x, float y, float w, float h, string sprite, string label, Action onTap)
    {
        var rt = Place(name, parent.transform, x, y, w, h);
        var b = Button(rt, sprite, Color.White, onTap);
        ShadowLabel("Label", rt.transform, 0f, 4f, w, h - 18f, label, 54f, TextLight);
        return b;
    }

    static void CloseButton(RectTransform card, Action onTap)
    {
        var rt = Place("Close", card.transform, 860f - 120f, 24f, 96f, 96f);
        Button(rt, GameIcons.ButtonRound, Color.White, onTap);
        Picture(Rect("Icon", rt.transform).Stretch(22f, 18f, 22f, 26f), GameIcons.Close, Color.White);
    }

    static void BuildSettingsPopup()
    {
        var card = PopupCard<SettingsPopup>("SettingsPopup", c_PopupOrder, 760f, "Settings", out var view);
        CloseButton(card, view.OnCloseButton);

        var row = Place("Vibration", card.transform, 70f, 200f, 720f, 130f);
        Label(Place("Label", row.transform, 0f, 0f, 440f, 130f), "Vibration", 58f, TextLight, TextAnchor.MiddleLeft);
        var toggleRt = Place("Toggle", row.transform, 500f, 15f, 200f, 100f);
        Picture(toggleRt, "pill", new Color(0.1f, 0.14f, 0.26f), takesPresses: true);
        var toggle = toggleRt.gameObject.AddComponent<Toggle>();
        Picture(Rect("OffKnob", toggleRt.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(84f, 84f)), "circle", new Color(0.62f, 0.68f, 0.8f));
        var check = Rect("On", toggleRt.transform).Stretch();
        Picture(check, "pill", new Color(0.2f, 0.78f, 0.45f));
        Picture(Rect("Knob", check.transform).Anchor(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 84f)), "circle", Color.White);
        toggle.checkmark = check.gameObject;
        view.m_VibrationToggle = toggle;

        TextButton(card, "Privacy", 130f, 380f, 600f, 140f, GameIcons.ButtonBlue, "Privacy", view.OnPrivacyButton);
        TextButton(card, "Contact", 130f, 550f, 600f, 140f, GameIcons.ButtonBlue, "Contact us", view.OnContactUsButton);
    }

    static void BuildInfoPopup()
    {
        var card = PopupCard<InfoPopup>("InfoPopup", c_PopupOrder, 900f, "", out var view);
        var header = Place("Header", card.transform, 0f, 40f, 860f, 120f);
        view.m_HeaderText = ShadowLabel("Text", header.transform, 0f, 0f, 860f, 120f, "", 76f, TextLight);
        view.m_HeaderContainer = header.gameObject;
        view.m_Container = Place("Content", card.transform, 0f, 180f, 860f, 500f);
        TextButton(card, "Ok", 230f, 720f, 400f, 140f, GameIcons.ButtonOrange, "OK", view.OnOkButton);
    }

    static void BuildPausePopup()
    {
        var card = PopupCard<PausePopup>("PausePopup", c_PopupOrder, 640f, "Paused", out var view);
        TextButton(card, "Resume", 130f, 210f, 600f, 150f, GameIcons.ButtonOrange, "Resume", view.OnResumeButton);
        TextButton(card, "Return", 130f, 410f, 600f, 150f, GameIcons.ButtonBlue, "Main menu", view.OnReturnButton);
    }

    static void BuildCheatPopup()
    {
        var card = PopupCard<CheatPopup>("CheatPopup", c_CheatOrder, 420f, "Cheats", out var view);
        CloseButton(card, view.OnCloseButton);
    }

    // ---- the feedback overlay ------------------------------------------------------------------------

    static void BuildFeedbacksView()
    {
        var root = ScreenRoot("UIFeedbacksView", null, c_FeedbackOrder, out var group);
        var view = root.AddComponent<UIFeedbacksView>();
        view.m_Group = group;
        view.m_ContainerTr = Rect("Container", root.transform).Stretch();
    }
}
