using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The head-up display of a level in its placement and fight phases. The phase binding shows and hides it;
/// its widgets come with the run display.
/// </summary>
public sealed partial class ProgressionView : View<ProgressionView>
{
    /// <summary>The wave display: "Wave n/N" over the share of the wave's enemies killed.</summary>
    public GameObject? m_WaveContainer;
    public Text? m_WaveText;
    public Image? m_WaveFill;
    /// <summary>The in-level experience display; its position anchors the level-up text.</summary>
    public GameObject? m_XPContainer;
    public Image? m_XPFill;

    public void EnableWaveContainer(bool _Enable) => m_WaveContainer?.SetActive(_Enable);

    public void SetWaveText(string _Text)
    {
        if (m_WaveText is not null) m_WaveText.text = _Text;
    }

    public void SetWaveFill(float _Fill)
    {
        if (m_WaveFill is not null) m_WaveFill.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }

    public void EnableXPContainer(bool _Enable) => m_XPContainer?.SetActive(_Enable);

    public void SetXPFill(float _Fill)
    {
        if (m_XPFill is not null) m_XPFill.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }

    /// <summary>Where the experience display stands on the canvas (reference pixels, y down): its centre; none without it.</summary>
    public Vector2? GetXPContainerPos()
    {
        var rt = m_XPContainer?.GetComponent<RectTransform>();
        return rt is null ? null : rt.worldCenter;
    }
}
