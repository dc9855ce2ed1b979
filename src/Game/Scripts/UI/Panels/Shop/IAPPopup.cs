/*
 * Hosts a single offer widget in a modal popup. Build creates the screen once with its dimmed
 * backdrop, container, close button and animator; Init then swaps the widget in the container, and
 * Show and Hide pair the base view's visibility with a scale animation. The close button, the back
 * key and a purchase of the shown product all end in Hide.
 */
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The offer popup: one offer widget at a time, opened from the popup queue or from an offer button. It closes by
/// itself when the offer it shows gets bought.
/// </summary>
public sealed class IAPPopup : View<IAPPopup>, IIAPChanged
{
    /// <summary>
    /// Each name serves both as the trigger and as the name of its clip in Build, so the two must
    /// stay equal.
    /// </summary>
    public const string c_OpenTrigger = "open";
    public const string c_CloseTrigger = "close";

    public RectTransform? m_Container;
    public Animator? m_Animator;
    public IAPOfferUI? m_OfferUI;

    /// <summary>Shows the offer made from a template, bound to a product when one is given.</summary>
    public void Init(string _OfferTemplate, string? _ProductId)
    {
        // The exists check covers a widget that was already destroyed while this field still
        // refers to it.
        if (m_OfferUI is not null && m_OfferUI.exists) Objects.Destroy(m_OfferUI.gameObject);
        m_OfferUI = Spawn<IAPOfferUI>(_OfferTemplate, m_Container);
        if (m_OfferUI is null) return;
        // Without a product the widget keeps the identifier its template gave it.
        if (!string.IsNullOrEmpty(_ProductId)) m_OfferUI.ChangeProductId(_ProductId);
        m_OfferUI.transform.SetSiblingIndex(0);
    }

    public override void Show()
    {
        base.Show();
        m_Animator?.SetTrigger(c_OpenTrigger);
    }

    public override void Hide()
    {
        base.Hide();
        m_Animator?.SetTrigger(c_CloseTrigger);
    }

    /// <summary>
    /// Reports arrive for other products and other changes too, so it closes only when the shown
    /// product is the one named and the save counts it as bought.
    /// </summary>
    public void OnIAPChanged(string _ProductId)
    {
        if (IsVisible() && m_OfferUI is not null && m_OfferUI.exists && m_OfferUI.m_ProductId == _ProductId && SaveManager.IsIAPBought(_ProductId)) Hide();
    }

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey()
    {
        OnCloseButton();
        return BackKey.Answer.Handled;
    }

    public static void Build()
    {
        var root = ScreenRoot("IAPPopup", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<IAPPopup>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, PopupDim, takesPresses: true);
        var container = Place("Container", root.transform, 110f, 460f, 860f, 1000f);
        view.m_Container = container;
        // A sibling of the container with the same left, top and width, so the container's scaling
        // leaves the close button still.
        var close = Place("CloseHolder", root.transform, 110f, 460f, 860f, 140f);
        CloseButton(close, view.OnCloseButton);
        var animator = container.gameObject.AddComponent<Animator>();
        // Unscaled time keeps the animation running while the game's time scale is zero.
        animator.useUnscaledTime = true;
        animator.AddClip(new AnimClip(c_OpenTrigger).AddLinear("", AnimProperty.Scale, (0f, 0.85f), (0.18f, 1.04f), (0.3f, 1f)));
        animator.AddClip(new AnimClip(c_CloseTrigger).AddLinear("", AnimProperty.Scale, (0f, 1f), (0.3f, 0.9f)));
        view.m_Animator = animator;
    }
}
