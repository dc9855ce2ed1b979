/*
 * Runs Ally_Necromancer through a simulated battle and checks its cone attack, bone stacks,
 * spectres, fury spell and reincarnation block. A test calls Boot first, which starts the level
 * and returns a hero whose chance-based stats are turned off, then overrides the stats it is
 * about, places enemies and steps frames with Until or host.RunFrames. Results are read from the
 * hero's own fields and from the objects that HeroWorld.Live finds in the scene. xUnit makes a new
 * instance per test case, so m_World is built and disposed for each one. Times are counted at 60
 * frames a second.
 */
using System.Numerics;
using Wendhold.Engine;

using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class NecromancerTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Speed 0 and a million life keep this enemy where it is put and alive through the hits, so
    /// distances and damage in the asserts stay exact.
    /// </summary>
    static readonly EnemyData Still = BattleWorld.Kind(life: 1e6f, speed: 0f, range: 0.1f);

    /// <summary>
    /// The level has to be booted before the hero is created in it. Damage 10 with no critical hits
    /// makes an expected hit a plain product, such as 10 x 1.5 = 15.
    /// </summary>
    Ally_Necromancer Boot(Vector3 _At = default)
    {
        m_World.Boot(BattleWorld.Level(Still, 1, 1));
        var hero = m_World.Hero<Ally_Necromancer>("Necromancer", _At);
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0f, ModifierType.OVERRIDE);
        // With these three at zero no stack or death spectre turns up by chance; a test that wants
        // one sets its probability to 1.
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackCount, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreOnEnemyDeathProba, 0f, ModifierType.OVERRIDE);
        return hero;
    }

    static List<BoneStack> Stacks() => HeroWorld.Live<BoneStack>();
    static List<Ally_Pet_NecromancerSpectre> Spectres() => HeroWorld.Live<Ally_Pet_NecromancerSpectre>();

    [Fact]
    public void With_a_cooldown_of_1_the_cone_leaves_just_past_1_s_into_the_wave_and_hurts_directly()
    {
        var hero = Boot(new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Ally_Necromancer.c_StatConeAttackCooldown, 1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatConeAttackDamageFactor, 1.5f, ModifierType.OVERRIDE);
        // A certain critical hit is set on purpose: the hit below must still be 10 x 1.5 = 15,
        // which shows that the cone ignores this stat.
        hero.ApplyStatModifier(Constants.c_StatCritChance, 1f, ModifierType.OVERRIDE);
        var e = m_World.Spawn(Still, new Vector3(2f, -8f, 0f));
        // Recording has to begin before the wave does, or an early hit would be missed.
        var hits = HeroWorld.Hits(e);
        m_World.Fight();
        float start = Time.time;
        m_World.Until(() => hero.m_LastConeTime > start, 120, "the attack started");
        // The upper bound allows one and a half frames past the cooldown, as the attack can only
        // start on a frame.
        Assert.InRange(hero.m_LastConeTime - start, 1f, 1f + 1.5f / 60f);
        Assert.Equal(e.transform.position, hero.m_TargetPos);
        m_World.Until(() => hits.Count > 0, 120, "the cone hit");
        Assert.Equal((DamageSourceType.ALLY, 15f), hits[0]);         // no critical hit, no hero factor
        // The hits are counted again once the cone is gone, so a second hit from the same cone
        // would be caught.
        m_World.Until(() => HeroWorld.Live<CombatDamager_ConeAttack>().Count == 0, 120, "the cone ended");
        Assert.Single(hits);
    }

    [Fact]
    public void An_enemy_out_of_range_is_not_attacked_and_the_attack_waits()
    {
        var hero = Boot(new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Ally_Necromancer.c_StatConeAttackCooldown, 0.5f, ModifierType.OVERRIDE);
        m_World.Spawn(Still, new Vector3(6f, -8f, 0f));
        m_World.Fight();
        // Read after Fight, so that a value set as the wave begins is not taken for an attack.
        float start = hero.m_LastConeTime;
        // 90 frames are 1.5 s, three times the cooldown of 0.5 s, so an attack that ignored range
        // would have started by now.
        m_World.host.RunFrames(90);
        Assert.Equal(start, hero.m_LastConeTime);
        Assert.Empty(HeroWorld.Live<CombatDamager_ConeAttack>());
    }

    /// <summary>
    /// Traced cases: (3, 4) is 5 from the centre, so it is scaled by 6.5 / 5 = 1.3 to (3.9, 5.2).
    /// (8, 0) is already far enough and stays. (0, 0) has no bearing to be pushed along, so its
    /// stack lies at the centre.
    /// </summary>
    [Theory]
    // where the enemy dies, where its bone stack lies
    [InlineData(0f, 3f, 0f, 6.5f)]
    [InlineData(3f, 4f, 3.9f, 5.2f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(8f, 0f, 8f, 0f)]
    public void A_death_drops_its_bone_stack_no_nearer_than_6_5_on_the_same_bearing(float _X, float _Y, float _SX, float _SY)
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 1f, ModifierType.OVERRIDE);
        var e = m_World.Spawn(Still, new Vector3(_X, _Y, 0f));
        // The death is reported to the hero by hand, so the enemy need not be killed.
        hero.OnEnemyDead(e);
        var stack = Assert.Single(hero.m_BoneStacks);
        Assert.Equal(_SX, stack.transform.position.X, 3);
        Assert.Equal(_SY, stack.transform.position.Y, 3);
    }

    [Fact]
    public void A_double_drop_makes_two_stacks_1_5_apart_and_the_death_spectre_rises_on_the_second()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackProba, 1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatDoubleDropBoneStackProba, 1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreOnEnemyDeathProba, 1f, ModifierType.OVERRIDE);
        // At 9 from the centre the death is already past the 6.5 limit, so the push outwards plays
        // no part here.
        var e = m_World.Spawn(Still, new Vector3(0f, 9f, 0f));
        hero.OnEnemyDead(e);
        Assert.Equal(2, hero.m_BoneStacks.Count);
        Assert.Equal(1.5f, Vector3.Distance(hero.m_BoneStacks[0].transform.position, hero.m_BoneStacks[1].transform.position), 3);
        // Two stacks still give a single spectre, and the list order matters: entry 1 is the extra
        // drop.
        var spectre = Assert.Single(Spectres());
        Assert.Equal(hero.m_BoneStacks[1].transform.position, spectre.transform.position);
        Assert.True(spectre.m_IsPlaying);
    }

    [Fact]
    public void Wave_start_lays_the_rounded_count_of_stacks_between_6_5_and_15_and_wave_end_clears_them()
    {
        var hero = Boot();
        // The half is deliberate: MathF.Round takes halves to the even neighbour, so 4.5 gives 4,
        // where rounding up would give 5.
        hero.ApplyStatModifier(Ally_Necromancer.c_StatBoneStackCount, 4.5f, ModifierType.OVERRIDE);
        m_World.Fight();
        // Checked before the loops, which would pass on an empty list.
        Assert.Equal(4, hero.m_BoneStacks.Count);
        foreach (var s in hero.m_BoneStacks)
        {
            // The thousandths below absorb float error. For a stack at y = 10 the sideways limit
            // is 10 x tan 30°, about 5.77.
            var p = s.transform.position;
            Assert.InRange(p.Length(), 6.5f - 1e-3f, 15f + 1e-3f);
            // Above or below the base, turned by at most 30 degrees.
            Assert.True(MathF.Abs(p.X) <= MathF.Abs(p.Y) * MathF.Tan(30f * MathF.PI / 180f) + 1e-3f);
        }
        Assert.All(hero.m_BoneStacks, s => Assert.True(s.IsInFront()));
        m_World.host.RunFrames(40);
        Assert.All(hero.m_BoneStacks, s => Assert.False(s.IsInFront()));
        int consumed = 0;
        // Clearing at the wave's end must not count as consuming, so this callback has to stay
        // silent.
        hero.m_BoneStacks[0].SubscribeOnConsume(_ => consumed++);
        m_World.gm.WaveFinished();
        Assert.Empty(hero.m_BoneStacks);
        // The scene is checked as well as the hero's list, since a stack dropped from the list
        // alone would stay visible.
        Assert.Empty(Stacks());
        Assert.Equal(0, consumed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spectres_6_11_and_16_are_stronger_and_without_the_stat_the_count_still_restarts(bool _HasStat)
    {
        var hero = Boot();
        // In the second case the stat is removed, not set to 0, so the hero has to cope with
        // finding no entry at all.
        if (_HasStat) hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreStrongerDamageFactor, 0.5f, ModifierType.OVERRIDE);
        else hero.m_Stats!.Remove(Ally_Necromancer.c_StatSpectreStrongerDamageFactor);
        hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreDamageFactor, 2f, ModifierType.OVERRIDE);
        var stronger = new List<int>();
        for (int i = 1; i <= 16; i++)
        {
            var s = hero.CreateSpectre(new Vector3(i, 10f, 0f))!;
            if (s.m_IsStronger) stronger.Add(i);
            // A plain spectre has 10 x 2 = 20 damage, a stronger one 20 x (1 + 0.5) = 30.
            Assert.Equal(s.m_IsStronger ? 30f : 20f, s.GetStat(Constants.c_StatDamage), 3);
        }
        Assert.Equal(_HasStat ? new[] { 6, 11, 16 } : Array.Empty<int>(), stronger);
        // Sixteen is 3 x 5 + 1, so a count that restarts at spectres 6, 11 and 16 reads 1 here in
        // both cases.
        Assert.Equal(1, hero.m_SpectreCount);
    }

    [Fact]
    public void A_spectre_frightens_and_hurts_the_nearest_enemy_once_then_goes()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Necromancer.c_StatSpectreFearDuration, 2f, ModifierType.OVERRIDE);
        // This enemy is 3 from the spectre and the next one 9, so the choice of the nearest is
        // clear.
        var e = m_World.Spawn(Still, new Vector3(3f, 8f, 0f));
        m_World.Spawn(Still, new Vector3(-9f, 8f, 0f));
        var hits = HeroWorld.Hits(e);
        var spectre = hero.CreateSpectre(new Vector3(0f, 8f, 0f))!;
        // Set on the spectre after its creation and before Play, so a hit of 7 shows that its own
        // damage is used and not the hero's 10.
        spectre.ApplyStatModifier(Constants.c_StatDamage, 7f, ModifierType.OVERRIDE);
        spectre.Play();
        m_World.Until(() => hits.Count > 0, 300, "the spectre struck");
        Assert.Equal((DamageSourceType.ALLY, 7f), hits.Single());
        Assert.True(e.HasFear());
        // Waiting until the spectre is back in its pool gives it time for a second strike, which
        // the last assert rules out.
        m_World.Until(() => Pools.IsParked(spectre.gameObject), 120, "it faded");
        Assert.Single(hits);
    }

    [Fact]
    public void The_spectre_fury_of_10_raises_10_spectres_over_1_8_s_and_a_cleared_spell_stops_it()
    {
        var hero = Boot();
        var times = new List<float>();
        int seen = 0;
        // Notes the current time once for each spectre added since the last call. This works while
        // spectres stay in the scene, as a drop in their number would hide a new one.
        void Count()
        {
            int n = Spectres().Count;
            for (; seen < n; seen++) times.Add(Time.time);
        }
        float start = Time.time;
        hero.PlaySpell(new Spell_SpectreFury { m_Key = Ally_Necromancer.c_SpellSpectreFury, m_SpectreCount = 10 });
        // Counted before a frame runs, so a spectre raised inside PlaySpell itself gets the start
        // time.
        Count();
        for (int i = 0; i < 150; i++) { m_World.host.RunFrames(1); Count(); }
        Assert.Equal(10, times.Count);
        // Ten spectres have nine gaps between them, 9 x 0.2 = 1.8 s.
        Assert.InRange(times[^1] - start, 1.8f - 0.02f, 1.8f + 0.02f);
        Assert.All(Spectres(), s => Assert.Equal(2.5f, s.transform.position.Length(), 2));
        Assert.False(hero.m_IsPlayingSpell);

        int before = Spectres().Count;
        hero.PlaySpell(new Spell_SpectreFury { m_Key = Ally_Necromancer.c_SpellSpectreFury, m_SpectreCount = 10 });
        // 13 frames are about 0.22 s: the spectres of 0 s and 0.2 s are out and the third is not.
        // The 120 frames after StopSpell would be enough for the other eight.
        m_World.host.RunFrames(13);
        hero.StopSpell();
        m_World.host.RunFrames(120);
        // The first ten are still in the scene, so they are subtracted.
        Assert.Equal(2, Spectres().Count - before);
        Assert.False(hero.IsPlayingSpectreFury());
    }

    /// <summary>
    /// Puts a stack exactly where a test wants it and registers it with the hero, without the 6.5
    /// minimum that a death drop obeys.
    /// </summary>
    BoneStack Stack(Ally_Necromancer _Hero, Vector3 _At)
    {
        var stack = Pools.Spawn(NecromancerEffects.c_BoneStack, _At)!.GetComponent<BoneStack>()!;
        _Hero.AddBoneStack(stack);
        return stack;
    }

    [Theory]
    // "NoConsumeProba", stack left after the revive
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Reincarnation_raises_a_spectre_on_each_nearest_stack_and_consumes_it_unless_no_consume(float _NoConsume, bool _Kept)
    {
        var hero = Boot();
        var block = m_World.Block<Block_Necromancer_Reincarnation>("Block_Necromancer_Reincarnation");
        block.ApplyStatModifier(Block_Necromancer_Reincarnation.c_StatReviveCount, 2f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Necromancer_Reincarnation.c_StatNoConsumeProba, _NoConsume, ModifierType.OVERRIDE);
        var b = block.transform.position;
        var near = Stack(hero, b + new Vector3(2f, 0f, 0f));
        // Added between the two nearer stacks, so taking the first two in list order would pick
        // this one and fail.
        var far = Stack(hero, b + new Vector3(9f, 0f, 0f));
        var second = Stack(hero, b + new Vector3(0f, 4f, 0f));
        block.Fire(hero);
        m_World.Until(() => HeroWorld.Live<CombatDamager_ReviveOrb>().Count == 0, 200, "the orbs landed");
        var spectres = Spectres();
        Assert.Equal(2, spectres.Count);
        Assert.Contains(spectres, s => Vector3.Distance(s.transform.position, near.transform.position) < 0.3f);
        Assert.Equal(_Kept, near.isActiveAndEnabled);
        Assert.Equal(_Kept, second.isActiveAndEnabled);
        Assert.True(far.isActiveAndEnabled);
        // Three stacks less the two consumed leave 1; with no consuming, 3 remain.
        Assert.Equal(_Kept ? 3 : 1, hero.m_BoneStacks.Count);
    }

    [Fact]
    public void Two_reincarnations_at_one_stack_raise_one_spectre_when_the_first_consumed_it_and_none_without_stacks()
    {
        var hero = Boot();
        var a = m_World.Block<Block_Necromancer_Reincarnation>("Block_Necromancer_Reincarnation", 0);
        var b = m_World.Block<Block_Necromancer_Reincarnation>("Block_Necromancer_Reincarnation", 1);
        a.Fire(hero);
        Assert.Empty(HeroWorld.Live<CombatDamager_ReviveOrb>());              // no stack: nothing
        foreach (var block in new[] { a, b }) block.ApplyStatModifier(Block_Necromancer_Reincarnation.c_StatNoConsumeProba, 0f, ModifierType.OVERRIDE);
        // The only stack lies midway between the blocks, so both aim at it. Both orbs are in the
        // air before either lands, and the later one finds the stack gone.
        Stack(hero, (a.transform.position + b.transform.position) * 0.5f);
        a.Fire(hero);
        b.Fire(hero);
        Assert.Equal(2, HeroWorld.Live<CombatDamager_ReviveOrb>().Count);
        m_World.Until(() => HeroWorld.Live<CombatDamager_ReviveOrb>().Count == 0, 200, "both orbs landed");
        Assert.Single(Spectres());
        Assert.Empty(hero.m_BoneStacks);
    }
}
