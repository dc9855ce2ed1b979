/*
 * Builds the revive offer and passes its answers on to the game manager. Build creates the widgets
 * and stores those that change later in the view's fields; OnCreated then ties the video button's
 * events to the handlers, and OnDestroySpecific unties them. While shown, a looping sequence
 * pulses the card, and the timer text and ring change only when SetTimerText and SetFill are
 * called from outside. No handler closes the view itself: each one reports to the game manager and
 * leaves the outcome to it.
 */
using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The revive offer shown once a level when the base falls: watch a video to stand again, or let it fall. The
/// countdown is run by the game manager; the offer holds the game paused until it is answered.
/// </summary>
public sealed class ReviveView : View<ReviveView>
{
    /// <summary>The offer holds the game paused until it is taken or runs out: the back key does nothing over it.</summary>
    public override bool holdsPauseUntilAnswered => true;

    public RVButton? m_RVButton;
    /// <summary>The pulsing panel.</summary>
    public Transform? m_ContainerTr;
    public Text? m_TimerText;
    public Image? m_FillImage;
    public float m_ScaleDuration = 0.9f;
    public float m_ScaleFactor = 1.05f;
    public Curve m_ScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    /// <summary>
    /// The running pulse, or null when none runs; Show and Hide keep it to one at a time.
    /// </summary>
    public Sequence? m_ScaleCoroutine;

    /// <summary>
    /// The subscribed delegates are kept so that the same ones can be removed on destruction; null
    /// means never subscribed.
    /// </summary>
    RVButton.OnRVStateChanged? m_OnAsked, m_OnGranted, m_OnFailed;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The events are only hooked up if the button is already set when this runs.
        if (m_RVButton is null) return;
        m_RVButton.onRVAsked += m_OnAsked ??= OnRVAsked;
        m_RVButton.onRVDone += m_OnGranted ??= OnRVGranted;
        m_RVButton.onRVFailed += m_OnFailed ??= OnRVFailed;
    }

    protected override void OnDestroySpecific()
    {
        if (m_RVButton is not null)
        {
            if (m_OnAsked is not null) m_RVButton.onRVAsked -= m_OnAsked;
            if (m_OnGranted is not null) m_RVButton.onRVDone -= m_OnGranted;
            if (m_OnFailed is not null) m_RVButton.onRVFailed -= m_OnFailed;
        }
        base.OnDestroySpecific();
    }

    public override void Show()
    {
        base.Show();
        // An earlier offer may have left the button disabled, because OnRVAsked turns it off and a
        // granted video does not turn it on again.
        m_RVButton?.SetInteractable(true);
        // Without this stop, a second Show would leave two pulses writing the same scale.
        if (m_ScaleCoroutine is not null) StopSequence(m_ScaleCoroutine);
        // Checked after base.Show, so it sees the state that call leaves; an inactive view gets no
        // pulse.
        m_ScaleCoroutine = isActiveAndEnabled ? StartSequence(Pulse()) : null;
    }

    public override void Hide()
    {
        // The card keeps whatever scale it had; the next pulse overwrites it on its first step.
        if (m_ScaleCoroutine is not null) StopSequence(m_ScaleCoroutine);
        m_ScaleCoroutine = null;
        base.Hide();
    }

    public void SetTimerText(string _Text)
    {
        if (m_TimerText is not null) m_TimerText.text = _Text;
    }

    public void SetFill(float _Fill)
    {
        if (m_FillImage is not null) m_FillImage.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }

    public void OnNoThanksButton() => GameManager.Instance.OnReviveNoThanksButton();

    void OnRVAsked()
    {
        // Disabled before the manager is told, so a second tap cannot ask for another video while
        // one is pending.
        m_RVButton?.SetInteractable(false);
        GameManager.Instance.OnReviveRVAsked();
    }

    static void OnRVGranted() => GameManager.Instance.OnReviveRVGranted();

    void OnRVFailed()
    {
        // A failed video leaves the offer open to another try.
        m_RVButton?.SetInteractable(true);
        GameManager.Instance.OnReviveRVFailed();
    }

    /// <summary>
    /// Loops until the sequence is stopped. With the default curve the scale goes from 1 to 1.05 at
    /// t = 0.5, about 0.45 seconds in, and back to 1 at the end, so the restart shows no jump.
    /// </summary>
    IEnumerator Pulse()
    {
        float t = 0f;
        while (true)
        {
            // Unscaled time keeps the pulse moving while the game is paused. A duration of zero or
            // less adds 1, which resets t to 0 on every step and holds the card at the curve's
            // start instead of dividing by zero.
            t += m_ScaleDuration > 0f ? Time.unscaledDeltaTime / m_ScaleDuration : 1f;
            if (t >= 1f) t = 0f;
            float s = 1f + (m_ScaleFactor - 1f) * Math.Clamp(m_ScaleCurve.Evaluate(t), 0f, 1f);
            if (m_ContainerTr is not null) m_ContainerTr.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    public static void Build()
    {
        var root = ScreenRoot("ReviveView", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<ReviveView>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, new Color(0.12f, 0.02f, 0.04f, 0.7f), takesPresses: true);
        var card = Rect("Card", root.transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 900f), new Vector2(860f, 980f));
        // The pulse scales the whole card, buttons included, while the dimmed backdrop stays
        // still.
        view.m_ContainerTr = card.transform;
        Picture(card, GameIcons.Panel, Color.White);
        ShadowLabel("Title", card.transform, 0f, 40f, 860f, 120f, "The keep falls!", 84f, new Color(1f, 0.8f, 0.75f));
        var clock = Place("Clock", card.transform, 255f, 190f, 350f, 350f);
        Picture(clock, "circle", new Color(0.07f, 0.1f, 0.2f));
        // Negative insets make the ring 370 wide around the 350 clock, so it shows beyond the
        // disc's edge.
        var fill = Picture(Rect("Fill", clock.transform).Stretch(-10f, -10f, -10f, -10f), "ring", new Color(0.95f, 0.35f, 0.35f));
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        view.m_FillImage = fill;
        Picture(Place("Heart", clock.transform, 95f, 40f, 160f, 160f), RunIcons.Heart, Color.White);
        // The "5" is only a starting text until SetTimerText replaces it.
        view.m_TimerText = ShadowLabel("Timer", clock.transform, 0f, 200f, 350f, 120f, "5", 110f, TextLight);
        var text = Label(Place("Text", card.transform, 60f, 560f, 740f, 110f), "Watch a video to rebuild it at full life.", 46f, TextLight);
        text.wrap = true;
        view.m_RVButton = RVButton.Build(card.transform, "Revive", 180f, 680f, 500f, 160f, "Revive", "revive");
        var no = Place("NoThanks", card.transform, 230f, 860f, 400f, 90f);
        // An invisible picture that takes presses, giving the bare text a tappable area of 400 by
        // 90.
        Picture(no, null, Color.Clear, takesPresses: true);
        var noButton = no.gameObject.AddComponent<Button>();
        noButton.onClick += view.OnNoThanksButton;
        Label(Rect("Label", no.transform).Stretch(), "No thanks", 48f, new Color(0.8f, 0.82f, 0.9f));
    }
}
