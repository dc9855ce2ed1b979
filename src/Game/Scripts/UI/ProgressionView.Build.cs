using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The head-up display's layout: the wave and experience bars at the top between the pause and the speed buttons,
/// the banner across the middle, and under the choice board the reroll buttons beside the fight button.
/// </summary>
public sealed partial class ProgressionView
{
    RVButton.OnRVStateChanged? m_OnRerollRV;
    static readonly Color s_BarBack = new(0.05f, 0.08f, 0.16f);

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

        // The top: pause, the wave and the experience, the speed.
        var pause = Place("PauseButton", root.transform, 34f, 40f, 120f, 120f);
        view.m_PauseButton = Button(pause, GameIcons.ButtonRound, Color.White, view.OnPauseButton);
        Picture(Rect("Icon", pause.transform).Stretch(26f, 22f, 26f, 30f), RunIcons.Pause, Color.White);

        view.m_SpeedButton = SpeedButton.Build(root.transform, DrawList.ReferenceWidth - 34f - 200f, 40f);
        view.m_SpeedButton.gameObject.SetActive(false);

        // The bars' backs are opaque: the track's top runs under them, and a hero or an enemy there must not show
        // through the texts.
        var wave = Rect("Wave", root.transform).Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540f, 206f), new Vector2(640f, 90f));
        Picture(wave, "pill", s_BarBack);
        var waveBar = Place("Bar", wave.transform, 346f, 26f, 268f, 38f);
        Picture(waveBar, "pill", new Color(0.1f, 0.14f, 0.26f));
        var waveFill = Picture(Rect("Fill", waveBar.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.95f, 0.36f, 0.3f));
        waveFill.fillMethod = FillMethod.Horizontal;
        waveFill.fillAmount = 0f;
        view.m_WaveFill = waveFill;
        Picture(Place("Flag", wave.transform, 12f, 8f, 74f, 74f), RunIcons.Flag, Color.White);
        // Wide enough for "Wave 12/12" on one line.
        view.m_WaveText = Label(Place("Text", wave.transform, 88f, 0f, 252f, 90f), "Wave 1/1", 44f, TextLight, TextAnchor.MiddleLeft);
        view.m_WaveContainer = wave.gameObject;

        var xp = Rect("XP", root.transform).Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540f, 300f), new Vector2(520f, 56f));
        Picture(Place("Icon", xp.transform, -8f, -6f, 68f, 68f), RunIcons.XP, Color.White);
        var xpBar = Place("Bar", xp.transform, 64f, 12f, 450f, 32f);
        Picture(xpBar, "pill", new Color(0.1f, 0.14f, 0.26f));
        var xpFill = Picture(Rect("Fill", xpBar.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.35f, 0.8f, 1f));
        xpFill.fillMethod = FillMethod.Horizontal;
        xpFill.fillAmount = 0f;
        view.m_XPFill = xpFill;
        view.m_XPContainer = xp.gameObject;

        // The golem's clock takes the wave bar's place (a level with a clock has no waves, so neither bar shows):
        // lower down, it and its hint would lie over the track's top slots and the hero running past them.
        var duration = Place("Duration", root.transform, 390f, 166f, 300f, 80f);
        Picture(duration, GameIcons.Pill, Color.White);
        view.m_DurationText = Label(Rect("Text", duration.transform).Stretch(), "", 48f, TextLight);
        var hint = Label(Place("Hint", duration.transform, -200f, 84f, 700f, 60f), "Place a block to start the clock", 38f, TextLight);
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
