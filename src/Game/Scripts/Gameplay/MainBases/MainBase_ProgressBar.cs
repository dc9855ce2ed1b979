using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The charge bar a hero's base shows once its base effect is on (the Mage's big orb, and the bases that charge
/// something the same way): a small bar under the keep whose fill shows the charge, in the hero's colour, and that
/// pulses each time the charge is spent. Built from the template <see cref="c_Template"/>; a base makes it with
/// <see cref="Create"/>.
/// </summary>
public sealed class MainBase_ProgressBar : Behaviour
{
    public const string c_Template = "MainBase_ProgressBar";
    /// <summary>Where the bars sit under the keep, in the base's space.</summary>
    public const float c_DefaultLocalY = -2.15f;
    public const float c_Width = 2.2f;
    public const float c_Height = 0.26f;

    public ShapeRenderer? m_Back;
    public ShapeRenderer? m_FillBar;
    public ShapeRenderer? m_Flash;
    public float m_PulseDuration = 0.4f;
    public float m_PulseScaleFactor = 1.25f;

    float m_Amount;
    float m_PulseT = -1f;

    /// <summary>The fill shown, 0 to 1.</summary>
    public float fillAmount => m_Amount;

    /// <summary>Whether a pulse is running.</summary>
    public bool IsPulsing() => m_PulseT >= 0f;

    /// <summary>
    /// The bar of a base, as a child of the base at local (0, <paramref name="_LocalY"/>, 0) with no rotation, empty,
    /// in the colour given. None when the template is missing (the base then charges without showing it).
    /// </summary>
    public static MainBase_ProgressBar? Create(MainBase _Owner, string _Template, float _LocalY, Color _Colour)
    {
        if (string.IsNullOrEmpty(_Template) || !Templates.Has(_Template)) return null;
        var go = Objects.Instantiate(_Template, _Owner.transform);
        if (go is null) return null;
        go.transform.localPosition = new Vector3(0f, _LocalY, 0f);
        go.transform.localRotation = 0f;
        var bar = go.GetComponent<MainBase_ProgressBar>();
        if (bar is null) return null;
        if (bar.m_FillBar is not null) bar.m_FillBar.color = _Colour;
        bar.SetProgress(0f);
        return bar;
    }

    /// <summary>Shows a charge from 0 (empty) to 1 (full); outside values are clamped, a value that is not a number reads empty.</summary>
    public void SetProgress(float _Amount)
    {
        m_Amount = float.IsNaN(_Amount) ? 0f : Math.Clamp(_Amount, 0f, 1f);
        if (m_FillBar is null || !m_FillBar.exists) return;
        float inner = c_Width - 0.08f;
        float w = inner * m_Amount;
        m_FillBar.size = new Vector2(w, c_Height - 0.08f);
        m_FillBar.transform.localPosition = new Vector3(-inner * 0.5f + w * 0.5f, 0f, 0f);
        m_FillBar.gameObject.SetActive(w > 0.001f);
    }

    /// <summary>The bar swells and flashes white once, on game time.</summary>
    public void PlayPulse()
    {
        m_PulseT = 0f;
        Look(1f);
    }

    protected override void OnUpdate()
    {
        if (m_PulseT < 0f) return;
        m_PulseT = m_PulseDuration > 0f ? m_PulseT + Time.deltaTime / m_PulseDuration : 1f;
        if (m_PulseT >= 1f)
        {
            m_PulseT = -1f;
            Look(0f);
            return;
        }
        Look(1f - m_PulseT);
    }

    void Look(float _K)
    {
        float s = 1f + (m_PulseScaleFactor - 1f) * _K;
        transform.localScale = new Vector3(s, s, 1f);
        if (m_Flash is not null && m_Flash.exists)
        {
            m_Flash.gameObject.SetActive(_K > 0f);
            m_Flash.color = new Color(1f, 1f, 1f, 0.8f * _K);
        }
    }

    public static void RegisterTemplate() => Templates.Register(c_Template, Build);

    static void Build(GameObject _Go)
    {
        // Over the enemies and the keep, under the life bars.
        const int order = 31000;
        var back = _Go.AddComponent<ShapeRenderer>();
        back.shape = ShapeKind.RoundedRectangle;
        back.radius = c_Height * 0.5f;
        back.size = new Vector2(c_Width, c_Height);
        back.color = new Color(0.1f, 0.1f, 0.16f, 0.92f);
        back.outlineColor = new Color(0.9f, 0.88f, 0.95f, 0.9f);
        back.outlineWidth = 0.035f;
        back.sortingOrder = order;
        var fill = new GameObject("Fill", _Go.transform).AddComponent<ShapeRenderer>();
        fill.shape = ShapeKind.RoundedRectangle;
        fill.radius = (c_Height - 0.08f) * 0.5f;
        fill.sortingOrder = order + 1;
        var flash = new GameObject("Flash", _Go.transform).AddComponent<ShapeRenderer>();
        flash.shape = ShapeKind.RoundedRectangle;
        flash.radius = c_Height * 0.5f;
        flash.size = new Vector2(c_Width, c_Height);
        flash.sortingOrder = order + 2;
        flash.gameObject.SetActive(false);
        var bar = _Go.AddComponent<MainBase_ProgressBar>();
        bar.m_Back = back;
        bar.m_FillBar = fill;
        bar.m_Flash = flash;
    }
}
