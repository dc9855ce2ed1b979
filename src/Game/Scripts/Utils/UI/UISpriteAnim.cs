using System.Collections;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A frame-by-frame picture animation on a screen image, timed in real seconds.</summary>
public sealed class UISpriteAnim : Behaviour
{
    public Image? m_Image;
    public bool m_PlayOnEnable;
    /// <summary>The pictures, by sprite name.</summary>
    public string[] m_Frames = Array.Empty<string>();
    /// <summary>Seconds for all the frames.</summary>
    public float m_Duration = 1f;
    public bool m_Loop;

    readonly WaitRealSeconds m_Wait = new(0f);

    protected override void OnEnabled()
    {
        if (m_PlayOnEnable) Play();
    }

    /// <summary>Starts the frames (a running animation is not stopped).</summary>
    public void Play()
    {
        if (gameObject.activeInHierarchy) StartSequence(Frames());
    }

    /// <summary>Stops; the current frame stays.</summary>
    public void Stop() => StopAllSequences();

    IEnumerator Frames()
    {
        if (m_Frames.Length == 0) yield break;
        float frameTime = m_Duration / m_Frames.Length;
        do
        {
            for (int i = 0; i < m_Frames.Length; i++)
            {
                if (m_Image is not null && m_Image.exists) m_Image.sprite = m_Frames[i];
                m_Wait.seconds = frameTime;
                yield return m_Wait;
            }
        } while (m_Loop);
    }
}
