using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The world camera: it frames the fight at start and moves to the placement framing and back, along an easing
/// curve on game time, when the phase changes. It carries the effect camera of the poison overlay.
/// </summary>
public sealed class MainCamera : SingletonMB<MainCamera>, IPhaseChanged
{
    public Camera? m_Camera;
    public EffectCamera? m_EffectCamera;
    public float m_TransitionDuration = 0.6f;
    public Curve m_TransitionCurve = Curve.EaseInOut();
    // Both framings keep the largest track (its blocks reach 8.1 above the keep and 8 below) between the head-up
    // display's bars at the top and, in placement, the choice board at the bottom.
    public Vector3 m_PlacementPos = new(0f, -1.1f, -10f);
    public float m_PlacementOrthoSize = 15f;
    public Vector3 m_FightPos = new(0f, 0.75f, -10f);
    public float m_FightOrthoSize = 12f;

    Sequence? m_Transition;

    protected override void OnCreated()
    {
        transform.position = m_FightPos;
        SetOrthoSize(m_FightOrthoSize);
    }

    /// <summary>Sets the orthographic size of the world camera and of the effect camera.</summary>
    public void SetOrthoSize(float size)
    {
        if (m_Camera is not null) m_Camera.orthographicSize = size;
        if (m_EffectCamera?.m_Camera is not null) m_EffectCamera.m_Camera.orthographicSize = size;
    }

    /// <summary>The camera is moving between the fight and the placement framings.</summary>
    public bool IsMoving() => m_Transition is not null && !m_Transition.isDone;

    public void EnableEffectCamera(bool on)
    {
        if (m_EffectCamera is not null) m_EffectCamera.enabled = on;
    }

    public void OnGamePhaseChanged(GamePhase old, GamePhase next)
    {
        if (m_Transition is not null) { StopSequence(m_Transition); m_Transition = null; }
        if (!isActiveAndEnabled) return;
        if (next == GamePhase.PLACEMENT)
            m_Transition = StartSequence(Transition(m_FightPos, m_FightOrthoSize, m_PlacementPos, m_PlacementOrthoSize));
        else if (old == GamePhase.PLACEMENT && next == GamePhase.FIGHT)
            m_Transition = StartSequence(Transition(m_PlacementPos, m_PlacementOrthoSize, m_FightPos, m_FightOrthoSize));
    }

    IEnumerator Transition(Vector3 from, float fromSize, Vector3 to, float toSize)
    {
        SetOrthoSize(fromSize);
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                SetOrthoSize(toSize);
                m_Transition = null;
                yield break;
            }
            t = m_TransitionDuration > 0f ? t + Time.deltaTime / m_TransitionDuration : 1f;
            float a = Math.Clamp(m_TransitionCurve.Evaluate(t), 0f, 1f);
            transform.position = from + (to - from) * a;
            SetOrthoSize(fromSize + (toSize - fromSize) * a);
            yield return null;
        }
    }
}
