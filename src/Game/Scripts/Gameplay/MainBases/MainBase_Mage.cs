using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Mage's tower. With its base effect on, every firing of an offensive block charges it (support and defensive
/// blocks do not); at <see cref="m_TileChargeCount"/> firings it launches a big orb from the world origin for the
/// run's hero and starts charging again. Its bar under the keep shows the charge.
/// </summary>
public class MainBase_Mage : MainBase, IBlockActivated
{
    public int m_TileChargeCount = 5;
    public string m_BigOrbPrefab = Ally_Mage_BigOrb.c_Template;
    public float m_ProgressBarLocalY = MainBase_ProgressBar.c_DefaultLocalY;
    public string m_ProgressBarPrefab = MainBase_ProgressBar.c_Template;
    public int m_TileCharge;
    public MainBase_ProgressBar? m_ProgressBar;

    public override void EnableBaseEffect()
    {
        bool first = !m_BaseEffectEnabled;
        base.EnableBaseEffect();
        if (!first) return;
        m_ProgressBar = MainBase_ProgressBar.Create(this, m_ProgressBarPrefab, m_ProgressBarLocalY, MainBaseTemplates.ColourOf(nameof(MainBase_Mage)));
    }

    public override void PrepareBaseEffect() => Pools.PrepareUpTo(m_BigOrbPrefab, 1);

    /// <summary>Firings needed for a big orb; a count below 1 launches one at every offensive firing.</summary>
    int ChargeCount => Math.Max(1, m_TileChargeCount);

    /// <summary>An offensive block fired: one more charge; a full charge launches the big orb.</summary>
    public void OnBlockActivated(Block _Block)
    {
        if (!m_BaseEffectEnabled || _Block is null || _Block.GetBlockData()?.m_Type != BlockType.OFFENSIVE) return;
        m_TileCharge++;
        if (m_TileCharge >= ChargeCount)
        {
            m_TileCharge = 0;
            LaunchBigOrb();
            m_ProgressBar?.PlayPulse();
        }
        m_ProgressBar?.SetProgress((float)m_TileCharge / ChargeCount);
    }

    void LaunchBigOrb()
    {
        var hero = AllyManager.Instance.m_Ally;
        if (hero is null || !hero.exists || string.IsNullOrEmpty(m_BigOrbPrefab) || !Templates.Has(m_BigOrbPrefab)) return;
        var go = Pools.Spawn(m_BigOrbPrefab, Vector3.Zero);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<Ally_Mage_BigOrb>()?.Play(hero);
    }
}
