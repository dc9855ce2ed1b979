using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>An icon and a count: the fly-ins, reward lines and key lines.</summary>
public sealed class CurrencyLine : Behaviour
{
    public Image? m_Icon;
    public Text? m_CountText;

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
