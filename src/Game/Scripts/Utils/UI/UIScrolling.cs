using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>Scrolls the texture rectangle of a raw image at a constant speed in unscaled time: a moving background.</summary>
public sealed class UIScrolling : Behaviour
{
    public RawImage? m_Image;
    /// <summary>Texture units per second.</summary>
    public Vector2 m_PanSpeed;
    public bool m_KeepAspectRatio;

    protected override void OnUpdate()
    {
        var image = m_Image ??= GetComponent<RawImage>();
        if (image is null) return;
        var r = image.uvRect;
        float dt = Time.unscaledDeltaTime;
        float x = Wrap(r.x + m_PanSpeed.X * dt);
        float y = Wrap(r.y + m_PanSpeed.Y * dt);
        float h = m_KeepAspectRatio ? r.width * Screen.height / Screen.width : r.height;
        image.uvRect = new UIRect(x, y, r.width, h);
    }

    static float Wrap(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        return Math.Clamp(v - MathF.Floor(v), 0f, 1f);
    }
}
