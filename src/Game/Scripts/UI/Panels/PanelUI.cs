using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Base of the main menu's panels; the menu calls <see cref="Show"/> each time a panel becomes the current one.</summary>
public class PanelUI : Behaviour, IBuildsContent
{
    static readonly Color s_Muted = new(0.72f, 0.78f, 0.92f);

    /// <summary>
    /// Whether the panel's content is built: a panel's manager builds it the first time the panel shows (or something
    /// aims at it first, <see cref="EnsureContent"/>), not at every start-up: the menu comes back after every level, and
    /// most visits never open most panels.
    /// </summary>
    public bool contentBuilt => m_Content.built;

    ContentOnFirstShow m_Content;

    /// <summary>Every time the panel becomes the current one: its content first, if it is not built yet.</summary>
    public void Show()
    {
        EnsureContent();
        OnShown();
    }

    /// <summary>Builds the panel's content unless it is built already (see <see cref="ContentOnFirstShow"/>).</summary>
    public void EnsureContent() => m_Content.Ensure(this);

    bool IBuildsContent.BuildContent() => BuildContent();

    /// <summary>Builds what the panel leaves to its first show; false when it cannot yet (its manager is not ready), so the next show tries again.</summary>
    protected virtual bool BuildContent() => true;

    /// <summary>What the panel does at every show, once its content is built.</summary>
    protected virtual void OnShown() { }

    /// <summary>A panel with its title and a card that says what will be kept there; built inactive.</summary>
    protected static T BuildEmpty<T>(Transform parent, string title, string icon, string message) where T : PanelUI, new()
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
}
