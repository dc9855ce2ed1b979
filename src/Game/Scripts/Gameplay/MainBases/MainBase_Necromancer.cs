using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer's keep. With its base effect on, every 15th kill while it stands raises a spectre 2.5 units from
/// the world origin in a random direction.
/// </summary>
public class MainBase_Necromancer : MainBase
{
    public const int c_SpectreKillFrequency = 15;
    public const float c_SpectreRadius = 2.5f;

    public int m_EnemyKillCount;

    public override void OnEnemyDead(Enemy _Enemy)
    {
        base.OnEnemyDead(_Enemy);
        if (!m_IsPlaying || !m_IsAlive || !m_BaseEffectEnabled) return;
        m_EnemyKillCount++;
        if (m_EnemyKillCount <= c_SpectreKillFrequency - 1) return;
        m_EnemyKillCount = 0;
        if (AllyManager.Instance.m_Ally is not Ally_Necromancer necromancer || !necromancer.exists) return;
        float a = Rand.Range(0f, 360f) * (MathF.PI / 180f);
        necromancer.CreateSpectre(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * c_SpectreRadius)?.Play();
    }
}
