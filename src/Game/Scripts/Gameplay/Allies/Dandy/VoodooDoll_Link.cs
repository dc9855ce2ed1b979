using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// One link of a voodoo chain: a flickering ribbon that grows from one enemy to the next, calls back when it
/// arrives, stays a moment with its ends following the living enemies, then goes.
/// </summary>
public sealed class VoodooDoll_Link : Behaviour
{
    public const string c_Template = "VoodooDoll_Link";

    public LineRendererPlus? m_LineRenderer;
    /// <summary>Seconds the link takes to grow.</summary>
    public float m_TransitionDuration = 0.12f;
    /// <summary>Seconds between two flickers of its texture.</summary>
    public float m_TilingInterval = 0.05f;
    /// <summary>Seconds the full link stays.</summary>
    public float m_DelayDuration = 0.15f;

    EnemyHandle m_From, m_To;
    Vector3 m_F, m_Q;
    Action<Vector3>? m_Callback;
    float m_T, m_Hold, m_Flicker;
    enum Phase { Idle, Growing, Holding }
    Phase m_Phase;

    public void Play(Enemy? _FromEnemy, Vector3 _FromPos, Enemy _ToEnemy, Action<Vector3> _HitCallback)
    {
        m_From = new EnemyHandle(_FromEnemy);
        m_To = new EnemyHandle(_ToEnemy);
        m_Callback = _HitCallback;
        m_F = _FromEnemy is not null && _FromEnemy.exists ? _FromEnemy.transform.position : _FromPos;
        m_Q = _ToEnemy is not null && _ToEnemy.exists ? _ToEnemy.transform.position : m_F;
        m_T = 0f;
        m_Hold = 0f;
        m_Flicker = 0f;
        m_Phase = Phase.Growing;
        SetLine(m_F, m_F);
    }

    void Follow()
    {
        if (m_From.Living() is { } from) m_F = from.transform.position;
        if (m_To.Living() is { } to) m_Q = to.transform.position;
    }

    protected override void OnUpdate()
    {
        Flicker();
        switch (m_Phase)
        {
            case Phase.Growing:
                if (m_T >= 1f)
                {
                    m_Phase = Phase.Holding;
                    m_Hold = 0f;
                    var callback = m_Callback;
                    m_Callback = null;
                    callback?.Invoke(m_Q);
                    goto case Phase.Holding;
                }
                m_T = m_TransitionDuration > 0f ? m_T + Time.deltaTime / m_TransitionDuration : 1f;
                Follow();
                SetLine(m_F, m_F + (m_Q - m_F) * Math.Clamp(m_T, 0f, 1f));
                break;
            case Phase.Holding:
                if (m_Hold >= m_DelayDuration)
                {
                    m_Phase = Phase.Idle;
                    Pools.Despawn(gameObject);
                    return;
                }
                m_Hold += Time.deltaTime;
                Follow();
                SetLine(m_F, m_Q);
                break;
        }
    }

    /// <summary>Every tiling interval the texture jumps to a new offset, so the link flickers.</summary>
    void Flicker()
    {
        if (m_Phase == Phase.Idle || m_LineRenderer is null) return;
        m_Flicker += Time.deltaTime;
        if (m_Flicker < m_TilingInterval) return;
        m_Flicker = 0f;
        m_LineRenderer.SetTilingOffset(0f, Rand.Range(-50f, 50f));
    }

    void SetLine(Vector3 _A, Vector3 _B)
    {
        if (m_LineRenderer is null) return;
        var points = m_LineRenderer.m_Positions;
        points.Clear();
        points.Add(_A);
        points.Add(_B);
        m_LineRenderer.Generate();
    }
}
