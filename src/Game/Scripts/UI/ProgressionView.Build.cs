using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The head-up display's layout: the top bar along the window's top edge (pause, coins, the wave and experience
/// pill, speed, spell), the banner across the middle, and under the choice board the reroll buttons beside the
/// fight button.
/// </summary>
public sealed partial class ProgressionView
{
    RVButton.OnRVStateChanged? m_OnRerollRV;
    static readonly Color s_BarBack = new(0.03f, 0.045f, 0.1f);
    static readonly Color s_BarEdge = new(0.16f, 0.22f, 0.4f);
    /// <summary>The pills on the bar: the dark of the coin counter's back, a step lighter than the bar.</summary>
    static readonly Color s_PillBack = new(0.05f, 0.08f, 0.16f);

    /// <summary>The top bar's height, in reference pixels: everything of the display at the top lies within it.</summary>
    public const float c_TopBarHeight = 150f;
    /// <summary>Where the top bar keeps the level's coin counter (the currency bar's), the wave pill, the speed button and the spell button.</summary>
    public static readonly UIRect c_CoinsRect = new(124f, 23f, 300f, 104f);
    public const float c_WaveX = 432f, c_WaveWidth = 320f;
    public const float c_SpeedX = 760f;
    public static readonly UIRect c_SpellRect = new(946f, 18f, 114f, 114f);

    /// <summary>A thin progress bar: its dark track and a fill from the left, returned.</summary>
    static Image Bar(RectTransform _Parent, string _Name, float _X, float _Y, float _W, Color _Fill)
    {
        var bar = Place(_Name, _Parent.transform, _X, _Y, _W, 20f);
        Picture(bar, "pill", new Color(0.12f, 0.16f, 0.3f));
        var fill = Picture(Rect("Fill", bar.transform).Stretch(3f, 3f, 3f, 3f), "pill", _Fill);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_RerollPriceIcon is not null) m_RerollPriceIcon.sprite = CurrencyManager.InstanceIfAny?.GetCurrencyIcon(GameCurrencyType.InLevel) ?? GameIcons.Coin;
        if (m_RerollRVButton is not null) m_RerollRVButton.onRVDone += m_OnRerollRV ??= OnRerollRVGranted;
    }

    protected override void OnDestroySpecific()
    {
        if (m_RerollRVButton is not null && m_OnRerollRV is not null) m_RerollRVButton.onRVDone -= m_OnRerollRV;
        base.OnDestroySpecific();
    }

    public static void Build()
    {
        var root = ScreenRoot("ProgressionView", null, FlowScreens.c_MenuOrder, out var group);
        var view = root.AddComponent<ProgressionView>();
        view.m_Group = group;

        // The top bar: one opaque band along the window's top edge with pause, the coins (the currency bar's counter
        // takes its place there), the wave and the experience, the speed and the spell (its own screen) in one row.
        // The field under it is free of the display: the track lies below the band in both framings and the
        // enemies come into view at its edge instead of walking in under pills.
        Picture(Place("TopBar", root.transform, 0f, 0f, DrawList.ReferenceWidth, c_TopBarHeight), null, s_BarBack);
        Picture(Place("TopBarEdge", root.transform, 0f, c_TopBarHeight - 4f, DrawList.ReferenceWidth, 4f), null, s_BarEdge);

        var pause = Place("PauseButton", root.transform, 16f, 25f, 100f, 100f);
        view.m_PauseButton = Button(pause, GameIcons.ButtonRound, Color.White, view.OnPauseButton);
        Picture(Rect("Icon", pause.transform).Stretch(22f, 18f, 22f, 26f), RunIcons.Pause, Color.White);

        view.m_SpeedButton = SpeedButton.Build(root.transform, c_SpeedX, 25f);
        view.m_SpeedButton.gameObject.SetActive(false);

        // The wave over its progress, and under it the experience, in one pill: the flag and the star on the left,
        // the text and the two bars on the right.
        var wave = Place("Wave", root.transform, c_WaveX, 20f, c_WaveWidth, 110f);
        Picture(wave, "pill", s_PillBack);
        Picture(Place("Flag", wave.transform, 18f, 6f, 48f, 48f), RunIcons.Flag, Color.White);
        // Wide enough for "Wave 12/12" on one line.
        view.m_WaveText = Label(Place("Text", wave.transform, 72f, 2f, c_WaveWidth - 90f, 56f), "Wave 1/1", 40f, TextLight, TextAnchor.MiddleLeft);
        view.m_WaveFill = Bar(wave, "Bar", 72f, 62f, c_WaveWidth - 96f, new Color(0.95f, 0.36f, 0.3f));
        view.m_WaveContainer = wave.gameObject;

        var xp = Place("XP", wave.transform, 0f, 56f, c_WaveWidth, 54f);
        Picture(Place("Icon", xp.transform, 20f, 6f, 44f, 44f), RunIcons.XP, Color.White);
        view.m_XPFill = Bar(xp, "Bar", 72f, 28f, c_WaveWidth - 96f, new Color(0.35f, 0.8f, 1f));
        view.m_XPContainer = xp.gameObject;

        // The golem's clock takes the wave's place (a level with a clock has no waves, so neither bar shows); its hint
        // hangs under the band, above the track's top slots and the hero running past them.
        var duration = Place("Duration", root.transform, c_WaveX, 25f, c_WaveWidth, 100f);
        Picture(duration, GameIcons.Pill, Color.White);
        view.m_DurationText = Label(Rect("Text", duration.transform).Stretch(), "", 48f, TextLight);
        var hint = Label(Place("Hint", duration.transform, (c_WaveWidth - 720f) * 0.5f, 140f, 720f, 56f), "Place a block to start the clock", 36f, TextLight);
        view.m_DurationStartText = hint.gameObject;
        view.m_DurationContainer = duration.gameObject;
        duration.gameObject.SetActive(false);

        view.m_WaveBanner = WaveBanner.Build(root.transform);

        // The bottom, under the choice board: reroll, fight, reroll for a video.
        var choice = Rect("Choice", root.transform).Stretch();
        view.m_ChoiceContainer = choice.gameObject;
        var reroll = Place("Reroll", choice.transform, 36f, 1730f, 300f, 150f);
        view.m_RerollContainer = reroll.gameObject;
        var rerollButton = Place("Button", reroll.transform, 0f, 0f, 300f, 150f);
        view.m_RerollButton = Button(rerollButton, GameIcons.ButtonBlue, Color.White, view.OnRerollButton);
        Picture(Place("Icon", rerollButton.transform, 18f, 28f, 80f, 80f), RunIcons.Reroll, Color.White);
        var price = Place("Price", rerollButton.transform, 100f, 10f, 190f, 116f);
        view.m_RerollPriceIcon = Picture(Place("Coin", price.transform, 0f, 26f, 64f, 64f), GameIcons.Coin, Color.White);
        view.m_RerollPriceText = ShadowLabel("Text", price.transform, 64f, 0f, 120f, 116f, "10", 56f, TextLight);
        view.m_RerollPriceContainer = price.gameObject;
        var free = Place("Free", rerollButton.transform, 100f, 10f, 190f, 116f);
        view.m_RerollFreeText = ShadowLabel("Text", free.transform, 0f, 0f, 190f, 116f, "Free x1", 48f, new Color(1f, 0.95f, 0.6f));
        view.m_RerollFreeContainer = free.gameObject;
        var sparkle = Rect("Effect", rerollButton.transform).Stretch(-10f, -10f, -10f, -10f);
        Picture(sparkle, "rounded", new Color(1f, 0.9f, 0.4f, 0.25f));
        sparkle.gameObject.AddComponent<PulseAnim>().m_PlayOnEnable = true;
        view.m_RerollFreeEffect = sparkle.gameObject;
        free.gameObject.SetActive(false);
        sparkle.gameObject.SetActive(false);

        view.m_RerollRVButton = RVButton.Build(choice.transform, "RerollVideo", DrawList.ReferenceWidth - 36f - 300f, 1730f, 300f, 150f, "Reroll", "board_reroll");

        var fight = Place("FightButton", choice.transform, 370f, 1716f, 340f, 170f);
        view.m_FightButton = Button(fight, GameIcons.ButtonOrange, Color.White, view.OnFightButton);
        Picture(Place("Icon", fight.transform, 24f, 36f, 84f, 84f), RunIcons.Sword, Color.White);
        ShadowLabel("Label", fight.transform, 100f, 6f, 230f, 140f, "FIGHT", 64f, TextLight);
    }
}
