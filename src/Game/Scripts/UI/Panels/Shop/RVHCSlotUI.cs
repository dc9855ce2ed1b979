/*
 * Draws one rung of the video ladder and switches its look between three states. RegisterTemplate
 * registers the builder that creates the widget and fills its fields; Init then writes the amount
 * and icon, and SetState shows the container that fits the state. The fields are nullable, and an
 * unset one is skipped without an error.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A rung of the hard-currency video ladder: claimed, the one the next video gives, or still locked.</summary>
[WidgetTemplate]
public sealed class RVHCSlotUI : Behaviour
{
    public enum State { CLAIMED = 0, CLAIMABLE = 1, LOCKED = 2 }

    public const string c_Template = "UI_RVHCSlot";
    public const float c_Width = 200f;
    public const float c_Height = 230f;

    public Text? m_Text;
    public Image? m_Icon;
    public GameObject? m_HighlightedContainer;
    public GameObject? m_ClaimedContainer;
    public GameObject? m_LockedContainer;
    public State m_State = State.LOCKED;

    public void Init(string _Text, string? _Icon)
    {
        if (m_Text is not null) m_Text.text = "x" + _Text;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }

    /// <summary>
    /// All three containers are tested against the same state, so setting one look also clears the
    /// previous one. The icon and the amount sit outside the containers and stay in place in each
    /// state.
    /// </summary>
    public void SetState(State _State)
    {
        m_State = _State;
        m_ClaimedContainer?.SetActive(_State == State.CLAIMED);
        m_HighlightedContainer?.SetActive(_State == State.CLAIMABLE);
        m_LockedContainer?.SetActive(_State == State.LOCKED);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new System.Numerics.Vector2(c_Width, c_Height);
            var ui = go.AddComponent<RVHCSlotUI>();
            // Margins of -8 push the glow 8 units past each edge: 216 by 246 around a rung of 200
            // by 230, which leaves a rim around the Back tile.
            var glow = Rect("Highlighted", rt.transform).Stretch(-8f, -8f, -8f, -8f);
            Picture(glow, ShopIcons.Tile, new Color(1f, 0.82f, 0.3f));
            ui.m_HighlightedContainer = glow.gameObject;
            Picture(Rect("Back", rt.transform).Stretch(), ShopIcons.Tile, new Color(0.3f, 0.22f, 0.5f));
            ui.m_Icon = Picture("Icon", rt.transform, 40f, 20f, 120f, 120f, null, Color.White);
            ui.m_Text = ShadowLabel("Amount", rt.transform, 0f, 150f, c_Width, 60f, "", 46f, TextLight);
            var claimed = Rect("Claimed", rt.transform).Stretch();
            Picture(claimed, ShopIcons.Tile, new Color(0.05f, 0.07f, 0.14f, 0.6f));
            Picture(Place("Check", claimed.transform, 55f, 40f, 90f, 90f), ShopIcons.Check, Color.White);
            ui.m_ClaimedContainer = claimed.gameObject;
            var locked = Rect("Locked", rt.transform).Stretch();
            Picture(locked, ShopIcons.Tile, new Color(0.05f, 0.07f, 0.14f, 0.45f));
            Picture(Place("Lock", locked.transform, 130f, 10f, 60f, 60f), GameIcons.Lock, Color.White);
            ui.m_LockedContainer = locked.gameObject;
            // Has to come after the three containers are assigned, because SetState passes over a
            // null one and would leave it as built.
            ui.SetState(State.LOCKED);
        });
    }
}
