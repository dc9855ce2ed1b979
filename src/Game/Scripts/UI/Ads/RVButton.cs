using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The one button through which the player asks for a rewarded video. It shows whether a video is ready, asks the
/// game's ad policy to play one, and tells its owner whether the video was asked for, watched to the end or failed.
/// The owner decides when the button may be used; the button never changes that on its own.
/// </summary>
public sealed class RVButton : Behaviour, IRVReady
{
    public delegate void OnRVStateChanged();

    public event OnRVStateChanged? onRVAsked;
    public event OnRVStateChanged? onRVDone;
    public event OnRVStateChanged? onRVFailed;

    public Button? m_Button;
    /// <summary>Shown while no video is ready.</summary>
    public GameObject? m_LoadingContainer;
    /// <summary>Shown otherwise.</summary>
    public GameObject? m_AvailableContainer;
    /// <summary>The label of the available look.</summary>
    public Text? m_LabelText;
    /// <summary>What the video pays for and where it is asked, sent with the request (set per button in its template).</summary>
    public RewardedAdCategory m_RVCategory = RewardedAdCategory.Other;
    public RewardedAdSource m_RVSource = RewardedAdSource.Other;
    /// <summary>What the video is for, sent with the request.</summary>
    public string m_RVItem = "";
    /// <summary>The owner allows a request now.</summary>
    public bool m_Interactable = true;

    protected override void OnCreated() => RefreshButton();

    public void OnRVReady() => RefreshButton();

    /// <summary>Changes the label of the available look.</summary>
    public void SetText(string _Text)
    {
        if (m_LabelText is not null) m_LabelText.text = _Text;
    }

    public void SetInteractable(bool _Interactable)
    {
        m_Interactable = _Interactable;
        RefreshButton();
    }

    /// <summary>
    /// Not allowed: inert, but looking available. Allowed with a video ready: tappable. Allowed without one:
    /// the loading look, not tappable.
    /// </summary>
    public void RefreshButton()
    {
        bool ready = IsRVReady();
        bool tappable = m_Interactable && ready;
        bool available = !m_Interactable || ready;
        if (m_Button is not null) m_Button.interactable = tappable;
        m_AvailableContainer?.SetActive(available);
        m_LoadingContainer?.SetActive(!available);
    }

    /// <summary>The tap: the owner hears of the request first, then the video is asked for.</summary>
    public void OnTap()
    {
        if (!m_Interactable || !IsRVReady()) return;
        onRVAsked?.Invoke();
        AdManager.Instance!.ShowRV(m_RVCategory, m_RVSource, m_RVItem, m_OnAnswer ??= OnVideoAnswered);
    }

    Action<bool>? m_OnAnswer;

    // Asked while the scene is still being built too, before the ad policy may exist: quietly not ready then.
    static bool IsRVReady() => AdManager.InstanceIfAny?.IsRVReady() ?? false;

    void OnVideoAnswered(bool _Granted)
    {
        if (_Granted) onRVDone?.Invoke();
        else onRVFailed?.Invoke();
    }

    // ---- building -------------------------------------------------------------------------------

    /// <summary>A green button with a play mark and a label, and its loading look.</summary>
    public static RVButton Build(Transform _Parent, string _Name, float _X, float _Y, float _W, float _H, string _Label, string _Item)
    {
        var rt = Place(_Name, _Parent, _X, _Y, _W, _H);
        var rv = rt.gameObject.AddComponent<RVButton>();
        rv.m_RVItem = _Item;
        var button = Button(rt, RunIcons.ButtonGreen, Color.White, rv.OnTap);
        rv.m_Button = button;

        var available = Rect("Available", rt.transform).Stretch();
        float icon = MathF.Min(_H * 0.6f, 110f);
        Picture(Place("Video", available.transform, _H * 0.18f, (_H - icon) * 0.45f, icon, icon), RunIcons.Video, Color.White);
        float labelW = _W - icon - _H * 0.3f;
        rv.m_LabelText = ShadowLabel("Label", available.transform, _H * 0.18f + icon, 0f, labelW, _H - 14f, _Label, FitSize(_Label, labelW, MathF.Min(_H * 0.42f, 66f)), TextLight);
        rv.m_AvailableContainer = available.gameObject;

        var loading = Rect("Loading", rt.transform).Stretch();
        Picture(Place("Wait", loading.transform, _H * 0.18f, (_H - icon) * 0.45f, icon, icon), RunIcons.Hourglass, Color.White);
        ShadowLabel("Label", loading.transform, _H * 0.18f + icon, 0f, labelW, _H - 14f, "Loading", FitSize("Loading", labelW, MathF.Min(_H * 0.36f, 56f)), new Color(0.85f, 0.9f, 0.85f));
        rv.m_LoadingContainer = loading.gameObject;
        return rv;
    }

    /// <summary>A font size at which a one-line label fits its width (a letter is about 0.56 of the size wide).</summary>
    static float FitSize(string _Text, float _Width, float _Max) => MathF.Min(_Max, _Width / MathF.Max(1f, _Text.Length * 0.56f));
}
