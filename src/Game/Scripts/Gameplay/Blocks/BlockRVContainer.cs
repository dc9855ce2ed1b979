using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The badge of a board offer that can be had for a rewarded video. When the video was watched the badge plays
/// its burst of pictures and, <see cref="m_Delay"/> seconds of game time later, disappears.
/// </summary>
public sealed class BlockRVContainer : Behaviour
{
    /// <summary>The burst played when the video was watched; it stays off until then.</summary>
    public SpriteAnim? m_UISpriteAnim;
    /// <summary>Seconds of game time the burst shows before the badge hides.</summary>
    public float m_Delay = 0.4f;

    readonly WaitSeconds m_Wait = new(0f);

    public void PlayAnim()
    {
        if (!gameObject.activeInHierarchy) return;
        StopAllSequences();
        StartSequence(Burst());
    }

    IEnumerator Burst()
    {
        if (m_UISpriteAnim is not null && m_UISpriteAnim.exists) m_UISpriteAnim.enabled = true;
        m_Wait.seconds = m_Delay;
        yield return m_Wait;
        if (m_UISpriteAnim is not null && m_UISpriteAnim.exists) m_UISpriteAnim.enabled = false;
        gameObject.SetActive(false);
    }
}
