using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using System.Numerics;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>An icon and a count: the fly-ins, reward lines and key lines.</summary>
[WidgetTemplate]
public sealed class CurrencyLine : Behaviour
{
    public Image? m_Icon;
    public Text? m_CountText;

    /// <summary>Registers the line's template: a pill with the icon at its left and the count beside it.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_CurrencyLine, go =>
        {
            // Anchored at the parent's top-left with its pivot at its centre, so a position is a canvas point.
            var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 96f));
            var line = go.AddComponent<CurrencyLine>();
            Picture(Rect("Back", rt.transform).Stretch(), GameIcons.Pill, Color.White);
            line.m_Icon = Picture(Place("Icon", rt.transform, 6f, 6f, 84f, 84f), null, Color.White);
            line.m_CountText = Label(Place("Count", rt.transform, 96f, 0f, 144f, 96f), "", 54f, TextLight, TextAnchor.MiddleLeft);
        });
    }

    public void SetIcon(string? _Icon)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }

    /// <summary>The count in plain decimal digits (no short format).</summary>
    public void SetCount(int _Count) => SetCount(_Count.ToString(CultureInfo.InvariantCulture));

    public void SetCount(string _Count)
    {
        if (m_CountText is not null) m_CountText.text = _Count;
    }

    public void EnableCount(bool _Enable)
    {
        if (m_CountText is not null) m_CountText.gameObject.SetActive(_Enable);
    }

    public void SetColor(Color _Color)
    {
        if (m_CountText is not null) m_CountText.color = _Color;
    }
}
