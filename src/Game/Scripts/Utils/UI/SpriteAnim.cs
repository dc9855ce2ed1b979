/*
 * Steps a sprite renderer through a list of sprite names, starting again from the first each time
 * the component is enabled. OnUpdate moves on by at most one picture per call.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>A frame-by-frame picture animation on a world sprite, timed in game seconds; it loops.</summary>
public sealed class SpriteAnim : Behaviour
{
    public SpriteRenderer? m_SpriteRenderer;
    public float m_FrameDuration = 0.1f;
    /// <summary>The pictures, by sprite name.</summary>
    public List<string> m_Sprites = new();
    public float m_LastTime;
    public int m_FrameIndex;

    protected override void OnEnabled()
    {
        m_FrameIndex = 0;
        Show();
        m_LastTime = Time.time;
    }

    protected override void OnUpdate()
    {
        // The empty list must be ruled out before the modulo below, which would divide by zero.
        if (Time.time - m_LastTime <= m_FrameDuration || m_Sprites.Count == 0) return;
        m_FrameIndex = (m_FrameIndex + 1) % m_Sprites.Count;
        Show();
        // Counted from now, not from when the picture was due, so a slow frame delays the cycle
        // and skips no picture.
        m_LastTime = Time.time;
    }

    void Show()
    {
        var r = m_SpriteRenderer ??= GetComponent<SpriteRenderer>();
        if (r is not null && m_FrameIndex < m_Sprites.Count) r.spriteName = m_Sprites[m_FrameIndex];
    }
}
