using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Base of the main menu's panels; the menu calls <see cref="Show"/> each time a panel becomes the current one.</summary>
public class PanelUI : Behaviour
{
    static readonly Color s_Muted = new(0.72f, 0.78f, 0.92f);

    public virtual void Show() { }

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
