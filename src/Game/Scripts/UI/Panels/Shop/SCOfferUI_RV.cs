/*
 * Shows the soft-currency offer that is either free or given for a video. The template puts a free
 * button and a video button in the same place, and SetFree decides which one shows. Both ways of
 * claiming end in ShopManager.OnFreeSCDone with the offer's index, so the manager, not this
 * widget, has to tell them apart.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The day's first soft-currency offer: free once, then for a rewarded video ("3/3" to "1/3", then "Max").</summary>
[WidgetTemplate]
public sealed class SCOfferUI_RV : SCOfferUI
{
    public const string c_Template = "UI_SCOffer_RV";

    public Button? m_FreeButton;
    public RVButton? m_RVButton;
    public Text? m_RVText;
    public GameObject? m_Notif;

    RVButton.OnRVStateChanged? m_OnRVDone;

    protected override void OnCreated()
    {
        // Stores the delegate while subscribing, so OnDestroyed can unsubscribe that same one.
        if (m_RVButton is not null) m_RVButton.onRVDone += m_OnRVDone = OnRVDone;
    }

    protected override void OnDestroyed()
    {
        if (m_RVButton is not null && m_OnRVDone is not null) m_RVButton.onRVDone -= m_OnRVDone;
    }

    /// <summary>
    /// The two buttons fill the same rectangle, so one must be hidden whenever the other is shown.
    /// </summary>
    public void SetFree(bool _Free)
    {
        m_FreeButton?.gameObject.SetActive(_Free);
        m_RVButton?.gameObject.SetActive(!_Free);
    }

    public void RefreshRVButton(bool _Interactable, string _Text)
    {
        m_RVButton?.SetInteractable(_Interactable);
        m_RVButton?.SetText(_Text);
    }

    public void EnableNotif(bool _Enable) => m_Notif?.SetActive(_Enable);

    public void OnFreeButton() => ShopManager.Instance.OnFreeSCDone(m_OfferIndex);
    public void OnRVDone() => ShopManager.Instance.OnFreeSCDone(m_OfferIndex);

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var ui = BuildBody<SCOfferUI_RV>(go);
            var rt = go.GetComponent<RectTransform>()!;
            ui.m_FreeButton = TextButton(rt, "Free", 30f, 292f, c_Width - 60f, 96f, RunIcons.ButtonGreen, "Free", ui.OnFreeButton);
            ui.m_RVButton = RVButton.Build(go.transform, "Video", 30f, 292f, c_Width - 60f, 96f, "3/3", "shop_soft_currency");
            ui.m_RVButton.m_RVCategory = RewardedAdCategory.Income;
            ui.m_RVButton.m_RVSource = RewardedAdSource.Shop;
            // This is the video button's own label, not a second text, so RefreshRVButton and
            // writes to m_RVText must not compete.
            ui.m_RVText = ui.m_RVButton.m_LabelText;
            ui.m_Notif = NotifDot(go.transform, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(-14f, 14f));
        });
    }
}
