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
    public bool IsMoving() => m_Move.m_Sequence is { isDone: false };

    public void EnableEffectCamera(bool on)
    {
        if (m_EffectCamera is not null) m_EffectCamera.enabled = on;
    }

    public void OnGamePhaseChanged(GamePhase old, GamePhase next)
    {
        StopSequence(m_Move.m_Sequence);
        if (!isActiveAndEnabled) return;
        if (next == GamePhase.PLACEMENT)
            StartSequence(ref m_Move.m_Sequence, m_Move.Begin(m_FightPos, m_FightOrthoSize, m_PlacementPos, m_PlacementOrthoSize));
        else if (old == GamePhase.PLACEMENT && next == GamePhase.FIGHT)
            StartSequence(ref m_Move.m_Sequence, m_Move.Begin(m_PlacementPos, m_PlacementOrthoSize, m_FightPos, m_FightOrthoSize));
    }

    // The move between the framings, kept with its sequence for the next phase change.
    readonly Move m_Move;

    public MainCamera() => m_Move = new Move(this) { m_Sequence = SequenceAhead() };

    /// <summary>
    /// The move, frame by frame: the start's size at once, then each frame the curve's point of the time gone (the
    /// frame time over the duration), until the whole time is gone and the end's size is set.
    /// </summary>
    sealed class Move : IEnumerator
    {
        readonly MainCamera m_Camera;
        public Sequence? m_Sequence;
        Vector3 m_From, m_To;
        float m_FromSize, m_ToSize, m_T;
        // 0: not begun, 1: moving, 2: over.
        int m_State;

        public Move(MainCamera _Camera) => m_Camera = _Camera;

        public Move Begin(Vector3 _From, float _FromSize, Vector3 _To, float _ToSize)
        {
            m_From = _From; m_FromSize = _FromSize; m_To = _To; m_ToSize = _ToSize;
            m_T = 0f;
            m_State = 0;
            return this;
        }

        public object? Current => null;
        public void Reset() => m_State = 0;

        public bool MoveNext()
        {
            var camera = m_Camera;
            if (m_State == 2) return false;
            if (m_State == 0)
            {
                camera.SetOrthoSize(m_FromSize);
                m_State = 1;
            }
            if (m_T >= 1f)
            {
                camera.SetOrthoSize(m_ToSize);
                m_State = 2;
                return false;
            }
            m_T = camera.m_TransitionDuration > 0f ? m_T + Time.deltaTime / camera.m_TransitionDuration : 1f;
            float a = Math.Clamp(camera.m_TransitionCurve.Evaluate(m_T), 0f, 1f);
            camera.transform.position = m_From + (m_To - m_From) * a;
            camera.SetOrthoSize(m_FromSize + (m_ToSize - m_FromSize) * a);
            return true;
        }
    }
}
