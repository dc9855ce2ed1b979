/*
 * Builds a card whose free button and video button both lead to the same grant in
 * TimedBonusManager. The popup keeps no bonus state: it reads the duration from the manager on
 * each Show, and passes accepting and closing back to it. The video button reports through an
 * event, which is subscribed on creation and released on destruction.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The offer of the timed double speed: free the first time, then for a rewarded video.</summary>
public sealed class SpeedPopup : View<SpeedPopup>
{
    public Button? m_FreeButton;
    public RVButton? m_RVButton;
    public Text? m_DescText;

    /// <summary>
    /// Set only when OnCreated subscribes, so null tells OnDestroySpecific that there is nothing to
    /// remove.
    /// </summary>
    RVButton.OnRVStateChanged? m_OnGranted;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_RVButton is not null) m_RVButton.onRVDone += m_OnGranted ??= OnRVGranted;
    }

    protected override void OnDestroySpecific()
    {
        if (m_RVButton is not null && m_OnGranted is not null) m_RVButton.onRVDone -= m_OnGranted;
        base.OnDestroySpecific();
    }

    public override void Show()
    {
        base.Show();
        // Makes the video button pressable again on each showing, whatever state the last one left
        // it in.
        m_RVButton?.SetInteractable(true);
        float seconds = TimedBonusManager.Instance.m_SpeedBonus?.m_Duration ?? 0f;
        // With no bonus data or a zero duration, the text already on the label stays.
        if (m_DescText is not null && seconds > 0f)
            m_DescText.text = "Play every level twice as fast for " + DescribeDuration(seconds) + ".";
    }

    /// <summary>"30 minutes", "1 minute", "45 seconds".</summary>
    public static string DescribeDuration(float _Seconds)
    {
        // Rounding comes before the unit is chosen, so 59.6 becomes 60 and reads "1 minute", while
        // 90 is no whole number of minutes and reads "90 seconds".
        int s = (int)MathF.Round(_Seconds);
        if (s >= 60 && s % 60 == 0)
        {
            int m = s / 60;
            return m.ToString(System.Globalization.CultureInfo.InvariantCulture) + (m == 1 ? " minute" : " minutes");
        }
        return s.ToString(System.Globalization.CultureInfo.InvariantCulture) + (s == 1 ? " second" : " seconds");
    }

    /// <summary>
    /// Both buttons fill the same rectangle, so enabling one goes with disabling the other.
    /// </summary>
    public void EnableFreeButton(bool _Enable) => m_FreeButton?.gameObject.SetActive(_Enable);
    public void EnableSpeedRVButton(bool _Enable) => m_RVButton?.gameObject.SetActive(_Enable);

    public void OnFreeButton() => TimedBonusManager.Instance.OnSpeedGranted();
    static void OnRVGranted() => TimedBonusManager.Instance.OnSpeedGranted();
    public void OnCloseButton() => TimedBonusManager.Instance.OnSpeedCloseButton();

    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    public static void Build()
    {
        var card = PopupCard<SpeedPopup>("SpeedPopup", FlowScreens.c_PopupOrder, 720f, "Double speed", out var view);
        CloseButton(card, view.OnCloseButton);
        Picture(Place("Icon", card.transform, 330f, 170f, 200f, 200f), RunIcons.Speed, new Color(1f, 0.75f, 0.3f));
        var text = Label(Place("Text", card.transform, 60f, 380f, 740f, 120f), "Play every level twice as fast.", 46f, TextLight);
        text.wrap = true;
        view.m_DescText = text;
        view.m_FreeButton = TextButton(card, "Free", 180f, 530f, 500f, 150f, GameIcons.ButtonOrange, "Free", view.OnFreeButton);
        view.m_RVButton = RVButton.Build(card.transform, "Video", 180f, 530f, 500f, 150f, "Watch", "speed_bonus");
    }
}
