using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// Animates a tab between its unselected and selected looks: its share of the bar's width, its height, the
/// icon's height and scale and the background's corner scale, along a curve over unscaled time.
/// </summary>
public sealed class PanelButtonUI_Selection : Behaviour
{
    public RectTransform? m_ButtonContainerTr;
    public int m_ButtonCount = 5;
    public TabBackground? m_ButtonImage;
    public float m_ButtonSpacing = 12f;
    public RectTransform? m_IconTr;
    /// <summary>Icon scale unselected (x) and selected (y).</summary>
    public Vector2 m_SelectionIconScale = new(1f, 1.3f);
    /// <summary>Icon vertical offset unselected (x) and selected (y), in canvas pixels (negative is up).</summary>
    public Vector2 m_SelectionIconY = new(0f, -34f);
    public float m_SelectionWidthPercent = 0.3f;
    /// <summary>
    /// Tab height unselected (x) and selected (y). The selected tab rises to the foot of the menu's panels and no
    /// higher, so what a panel's list shows at its bottom never passes under it.
    /// </summary>
    public Vector2 m_SelectionHeight = new(170f, 206f);
    public float m_SelectionDuration = 0.18f;
    public Curve m_SelectionCurve = Curve.EaseInOut();
    public float m_UnselectedPixelMult = 1f;
    public float m_SelectedPixelMult = 0.75f;

    public RectTransform? m_ButtonTr;
    public float m_CurrentWidthPercent;
    public float m_DefaultWidthPercent;

    protected override void OnCreated()
    {
        if (m_ButtonImage is not null) m_ButtonImage.pixelsPerUnitMultiplier = m_UnselectedPixelMult;
        m_ButtonTr = m_ButtonImage?.rectTransform;
        m_DefaultWidthPercent = m_ButtonCount > 1 ? (1f - m_SelectionWidthPercent) / (m_ButtonCount - 1) : 1f;
        m_CurrentWidthPercent = m_DefaultWidthPercent;
        ApplyState(0f);
    }

    /// <summary>The look at a point t of the animation (0 unselected, 1 selected), through the curve.</summary>
    public void ApplyState(float _T)
    {
        float a = Math.Clamp(m_SelectionCurve.Evaluate(_T), 0f, 1f);
        if (m_ButtonImage is not null) m_ButtonImage.pixelsPerUnitMultiplier = Lerp(m_UnselectedPixelMult, m_SelectedPixelMult, a);
        m_CurrentWidthPercent = Lerp(m_DefaultWidthPercent, m_SelectionWidthPercent, a);
        if (m_ButtonTr is not null) m_ButtonTr.SetSizeWithCurrentAnchors(1, Lerp(m_SelectionHeight.X, m_SelectionHeight.Y, a));
        if (m_IconTr is not null)
        {
            var p = m_IconTr.anchoredPosition;
            m_IconTr.anchoredPosition = new Vector2(p.X, Lerp(m_SelectionIconY.X, m_SelectionIconY.Y, a));
            float s = Lerp(m_SelectionIconScale.X, m_SelectionIconScale.Y, a);
            m_IconTr.transform.localScale = new Vector3(s, s, s);
        }
    }

    protected override void OnUpdate()
    {
        if (m_ButtonTr is null || m_ButtonContainerTr is null) return;
        m_ButtonTr.SetSizeWithCurrentAnchors(0, m_ButtonContainerTr.rect.width * m_CurrentWidthPercent - m_ButtonSpacing);
    }

    /// <summary>Restarts the animation toward the selected or the unselected look.</summary>
    public void Select(bool _Selected)
    {
        StopAllSequences();
        if (isActiveAndEnabled) StartSequence(Animate(_Selected));
        else ApplyState(_Selected ? 1f : 0f);
    }

    IEnumerator Animate(bool selected)
    {
        float p = 0f;
        while (true)
        {
            p += Time.unscaledDeltaTime / MathF.Max(m_SelectionDuration, 1e-4f);
            ApplyState(selected ? p : 1f - p);
            if (p >= 1f) yield break;
            yield return null;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
