/*
 * Checks the Necromancer's block attacks, which are bone spike lines, spectral bells and
 * tombstones with their skeletons, in a simulated battle. Each test boots a world with chance
 * effects switched off, fires a block or spawns a spike line, and runs frames until the effect
 * reaches a certain state. Hits are gathered by recorders attached to the enemies beforehand, so
 * both the number of hits and their damage can be compared. Tests about the end of a wave go
 * through the game manager, since the order in which it clears things is part of what they check.
 */
using System.Numerics;
using Wendhold.Engine;

using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class NecromancerBlockTests : IDisposable
{
    /// <summary>
    /// Each test case gets a new world, as xUnit creates the class anew for each one and disposes
    /// it afterwards.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Speed 0 and a tiny range keep the enemy in place and out of the fight, and the large life
    /// lets it survive the repeated hits, so positions and hit counts stay predictable.
    /// </summary>
    static readonly EnemyData Still = BattleWorld.Kind(life: 1e6f, speed: 0f, range: 0.1f);

    /// <summary>
    /// Chances of crits, bone stacks and spectres are set to 0, so hits keep their plain value and
    /// stacks or spectres come only from what a test turns on. With damage at 10, a factor of 0.8
    /// gives hits of 8.
    /// </summary>
    Ally_Necromancer Boot()
    {
        m_World.Boot(BattleWorld.Level(Still, 1, 1));
        var hero = m_World.Hero<Ally_Necromancer>("Necromancer", new Vector3(0f, -9f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackCount, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreOnEnemyDeathProba, 0f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>
    /// The spacing has to be set before Play, which starts the line. The target gives the direction
    /// only; the spikes run on past it.
    /// </summary>
    CombatDamager_BoneSpikes Line(Ally _Hero, Block _Block, Enemy _Target, float _Spacing = 2f)
    {
        var line = Pools.Spawn(NecromancerEffects.c_BoneSpikes, _Block.transform.position)!.GetComponent<CombatDamager_BoneSpikes>()!;
        line.m_BoneSpikeDistance = _Spacing;
        line.Play(_Hero, _Block, _Target);
        return line;
    }

    [Fact]
    public void With_spacing_2_a_line_has_7_or_8_spikes_below_15_and_hurts_each_enemy_on_it_once()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_BoneSpikes>("Block_Necromancer_BoneSpikes");
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 0.8f, ModifierType.OVERRIDE);
        var from = block.transform.position;
        // A row of enemies along the line, and one walking along it.
        var onLine = new[] { 3f, 5f, 9f }.Select(d => m_World.Spawn(Still, from + new Vector3(d, 0f, 0f))).ToArray();
        var aside = m_World.Spawn(Still, from + new Vector3(4f, 4f, 0f));
        // The recorders are attached before the first line, so no hit is missed.
        var hits = onLine.Select(HeroWorld.Hits).ToArray();
        var asideHits = HeroWorld.Hits(aside);
        var counts = new HashSet<int>();
        // Where the first spike rises varies from line to line. The fixed seed makes the 12 runs
        // repeatable, and they have to bring up both counts.
        Rand.InitState(3);
        for (int run = 0; run < 12; run++)
        {
            var line = Line(hero, block, onLine[2]);
            // The spikes rise one after another, so the count is read only once m_CanEnd reports
            // them placed and before the line ends.
            m_World.Until(() => line.m_CanEnd, 200, "every spike placed");
            int n = line.m_BoneSpikes.Count;
            counts.Add(n);
            Assert.All(line.m_BoneSpikes, s => Assert.True(Vector3.Distance(s.transform.position, from) < 15f));
            Assert.All(line.m_BoneSpikes, s => Assert.Equal(from.Y, s.transform.position.Y, 3));
            m_World.Until(() => !line.IsPlaying(), 200, "the line ended");
        }
        // With a spacing of 2, a first spike 0.5 from the block gives spikes up to 14.5, which is
        // 8. A first one at 1.5 gives spikes up to 13.5, which is 7, as the next would be at 15.5.
        Assert.Equal(new HashSet<int> { 7, 8 }, counts);
        // The shipped spacing leaves no gap an enemy fits in: each line hurts each enemy on it once, wherever its
        // first spike rose; the enemy aside never.
        foreach (var h in hits) h.Clear();
        for (int run = 0; run < 8; run++)
        {
            var line = Line(hero, block, onLine[2], 1.4f);
            m_World.Until(() => !line.IsPlaying(), 300, "the line ended");
        }
        // Eight lines, eight hits per enemy: overlapping spikes of one line share their hits,
        // while a new line may hurt the same enemy again.
        Assert.All(hits, h => Assert.Equal(8, h.Count));
        Assert.All(hits, h => Assert.All(h, x => Assert.Equal((DamageSourceType.MISC, 8f), x)));
        Assert.Empty(asideHits);
    }

    [Fact]
    public void A_line_aimed_at_its_own_block_raises_every_spike_there_and_spikes_of_an_ended_line_hurt_nobody()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_BoneSpikes>("Block_Necromancer_BoneSpikes");
        // Standing on the block itself, the target gives the line no direction, so the spikes all
        // rise on one spot.
        var e = m_World.Spawn(Still, block.transform.position);
        var hits = HeroWorld.Hits(e);
        var line = Line(hero, block, e);
        m_World.Until(() => line.m_CanEnd, 200, "placed");
        Assert.All(line.m_BoneSpikes, s => Assert.Equal(block.transform.position, s.transform.position));

        var other = m_World.Spawn(Still, block.transform.position + new Vector3(10f, 0f, 0f));
        var otherHits = HeroWorld.Hits(other);
        var second = Line(hero, block, other);
        // Called right after the second line starts, before another frame runs, so its spikes have
        // had no time to reach the enemy 10 units away.
        m_World.gm.WaveFinished();                                // the line goes; its spikes finish alone
        Assert.False(second.IsPlaying());
        m_World.host.RunFrames(90);
        Assert.Empty(otherHits);
        Assert.Empty(HeroWorld.Live<BoneSpike>());
        // Several spikes rose on this enemy, yet it was hit once, even with the line having no
        // length.
        Assert.Single(hits);
    }

    [Fact]
    public void Bell_rings_of_one_block_refresh_one_fear_and_two_blocks_give_two()
    {
        var hero = Boot();
        var a = m_World.Block<Block_Necromancer_SpectralBell>("Block_Necromancer_SpectralBell", 0);
        var b = m_World.Block<Block_Necromancer_SpectralBell>("Block_Necromancer_SpectralBell", 1);
        foreach (var bell in new[] { a, b })
        {
            // A radius of 30 makes sure the enemy is reached by both bells, wherever the second
            // one stands.
            bell.ApplyStatModifier(Block_Necromancer_SpectralBell.c_StatRadius, 30f, ModifierType.OVERRIDE);
            bell.ApplyStatModifier(Block_Necromancer_SpectralBell.c_StatFearDuration, 3f, ModifierType.OVERRIDE);
            bell.ApplyStatModifier(Constants.c_StatDamageFactor, 0.5f, ModifierType.OVERRIDE);
        }
        var e = (EnemyRegular)m_World.Spawn(Still, a.transform.position + new Vector3(1f, 0f, 0f));
        var hits = HeroWorld.Hits(e);
        // Counts the separate fears held by the one effect, which is what tells a refresh from a
        // second fear.
        int Fears() => e.GetEffect<Effect_Fear>()!.m_EffectInstances!.Count;
        a.Fire(hero);
        m_World.Until(() => HeroWorld.Live<CombatDamager_AOESpectral>().Count == 0, 120, "the ring ended");
        Assert.Equal(1, Fears());
        Assert.Equal((DamageSourceType.ALLY, 5f), hits.Single());        // once per ring
        a.Fire(hero);
        m_World.Until(() => HeroWorld.Live<CombatDamager_AOESpectral>().Count == 0, 120, "the second ring ended");
        // The second ring of the same bell hurts again but adds no instance. The fear must outlast
        // the rings, as the counts are read only after each has ended.
        Assert.Equal(1, Fears());
        b.Fire(hero);
        m_World.Until(() => HeroWorld.Live<CombatDamager_AOESpectral>().Count == 0, 120, "the other bell's ring ended");
        Assert.Equal(2, Fears());
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void The_tombstone_raises_a_skeleton_of_its_level_and_its_spectres_and_the_skeleton_fights()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_Tombstone>("Block_Necromancer_Tombstone");
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 0.5f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatSpectreCount, 2.5f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatDuration, 30f, ModifierType.OVERRIDE);
        // Set before firing, because the skeleton takes its skin when it is raised. A level beyond
        // the list ends at the last skin instead of running past it.
        block.SetMergeLevel(7);                                       // past the skins there are
        var e = m_World.Spawn(Still, block.transform.position + new Vector3(3f, 0f, 0f));
        var hits = HeroWorld.Hits(e);
        block.Fire(hero);
        var skeleton = HeroWorld.Live<Ally_Pet_NecromancerSkeleton>().Single();
        Assert.Equal(skeleton.m_Skins.Count - 1, skeleton.m_SkinIndex);
        Assert.Equal(5f, skeleton.GetStat(Constants.c_StatDamage), 3);
        var spectres = HeroWorld.Live<Ally_Pet_NecromancerSpectre>();
        Assert.Equal(2, spectres.Count);                              // 2.5 rounds to 2
        Assert.All(spectres, s => Assert.Equal(2f, Vector3.Distance(s.transform.position, block.transform.position), 3));
        // Hits of 5, which is 10 x 0.5, are picked out as the skeleton's; the spectres may hurt
        // the same enemy with other amounts.
        m_World.Until(() => hits.Count(h => h.damage == 5f) >= 2, 600, "the skeleton struck twice");
        Assert.All(hits.Where(h => h.damage == 5f), h => Assert.Equal(DamageSourceType.ALLY, h.source));
    }

    [Fact]
    public void A_skeleton_whose_time_runs_out_falls_and_drops_its_stacks()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_Tombstone>("Block_Necromancer_Tombstone");
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatSpectreCount, 0f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatDuration, 1f, ModifierType.OVERRIDE);
        // The hero's own stack chance and count are 0, so the two stacks found later can only come
        // from this drop count.
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatBoneDropCount, 2f, ModifierType.OVERRIDE);
        block.Fire(hero);
        var skeleton = HeroWorld.Live<Ally_Pet_NecromancerSkeleton>().Single();
        // With a duration of 1 second, 55 frames are just short of the end and the next 20 go past
        // it. This catches a skeleton that falls too early as well as one that stays too long.
        m_World.host.RunFrames(55);
        Assert.True(skeleton.IsAlive());
        m_World.Until(() => !skeleton.IsAlive(), 20, "its time ran out");
        Assert.Equal(2, hero.m_BoneStacks.Count);
        Assert.All(hero.m_BoneStacks, s => Assert.Equal(1.5f, Vector3.Distance(s.transform.position, skeleton.transform.position), 3));
        // Death and removal are separate: the skeleton already counts as dead while it shrinks,
        // and its object goes back to the pool only afterwards.
        m_World.Until(() => Pools.IsParked(skeleton.gameObject), 120, "it shrank away");
    }

    [Fact]
    public void Skeletons_dying_at_the_wave_end_leave_their_stacks_for_the_next_wave()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_Tombstone>("Block_Necromancer_Tombstone");
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatSpectreCount, 0f, ModifierType.OVERRIDE);
        // Long enough that the skeletons cannot run out of time here, so it is the wave's end that
        // kills them.
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatDuration, 60f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Necromancer_Tombstone.c_StatBoneDropCount, 2f, ModifierType.OVERRIDE);
        m_World.Fight();
        // A chance of 1 makes the enemy's death leave a stack for certain, and OnEnemyDead is
        // called directly so that no fight is needed.
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 1f, ModifierType.OVERRIDE);
        hero.OnEnemyDead(m_World.Spawn(Still, new Vector3(0f, 10f, 0f)));  // a stack of this wave
        var waveStackAt = hero.m_BoneStacks.Single().transform.position;
        block.Fire(hero);
        block.Fire(hero);
        Assert.Equal(2, HeroWorld.Live<Ally_Pet_NecromancerSkeleton>().Count);
        // The order inside this call matters: the wave's stacks have to be cleared before the
        // skeletons die. The other way round, the 2 x 2 stacks they drop would be swept away too.
        m_World.gm.WaveFinished();
        Assert.DoesNotContain(hero.m_BoneStacks, s => s.transform.position == waveStackAt);   // the wave's own stack went
        Assert.Equal(4, hero.m_BoneStacks.Count);                      // the skeletons' stayed
        // Being in the list is not enough; a stack that was switched off but still listed would
        // fail here.
        Assert.All(hero.m_BoneStacks, s => Assert.True(s.isActiveAndEnabled));
        m_World.host.RunFrames(90);
        Assert.Empty(HeroWorld.Live<Ally_Pet_NecromancerSkeleton>());
        m_World.Fight();
        Assert.Equal(4, hero.m_BoneStacks.Count);                      // and the next wave starts with them
    }
}
