/*
 * Checks the Mage hero's orbs, bouncing spell and block shots by running a simulated battle frame
 * by frame. Apart from the bounce theory, which calls BounceArea.Move directly, the tests boot a
 * BattleWorld, fix the stats they depend on and then drive the hero or spawn a shot by hand. They
 * step the host's frames and compare positions, radii and lost life with numbers worked out from
 * those stats. Order matters throughout: the world is booted before a hero, block or enemy is
 * made, and features and stats are set before the shot or spell that should use them.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class MageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own world,
    /// and Dispose tears it down before the next case of this class runs.
    /// </summary>
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Damage is pinned to 10, so the expected losses below are 10 times the factors a test sets.
    /// The huge default base life keeps the base standing; a test that measures healing passes a
    /// small one.
    /// </summary>
    Ally_Mage Boot(float _BaseLife = 1e6f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), true, _BaseLife);
        var hero = m_World.Hero<Ally_Mage>("Mage", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>
    /// Looked up on each access instead of being kept in a static field, so it comes from the
    /// database current at that moment. It can only be used once a database is loaded, as both null
    /// checks are suppressed.
    /// </summary>
    static Spell_BouncingOrbs Spell => (Spell_BouncingOrbs)ContentDatabase.Current!.Get<SpellData>(Ally_Mage.c_SpellBouncingOrbs)!;

    // ---- the bounce rectangle --------------------------------------------------------------------------

    static readonly Vector3 TL = new(-5f, 10f, 0f), TR = new(5f, 10f, 0f), DL = new(-5f, -10f, 0f), DR = new(5f, -10f, 0f);

    /// <summary>
    /// Past the corner, worked through: from (3, 8) the corner (5, 10) is 2.828 away on the
    /// diagonal, so a step of 4.243 leaves 1.414. Both direction parts are turned by then, and the
    /// rest leads back by (1, 1) to (4, 9). With a step of just 2.828 nothing is left after the top
    /// edge, so only Y has turned.
    /// </summary>
    [Theory]
    // from (x, y), direction (x, y), step: position and direction after
    [InlineData(0f, 0f, 1f, 0f, 3f, 3f, 0f, 1f, 0f)]             // no edge reached
    [InlineData(3f, 0f, 1f, 0f, 4f, 3f, 0f, -1f, 0f)]            // off the right edge: 2 out, 2 back
    [InlineData(0f, 8f, 0f, 1f, 5f, 0f, 7f, 0f, -1f)]            // off the top
    [InlineData(0f, -8f, 0f, -1f, 2f, 0f, -10f, 0f, 1f)]         // exactly to the bottom edge: stops on it, turned
    [InlineData(3f, 8f, 0.7071068f, 0.7071068f, 2.828427f, 5f, 10f, 0.7071068f, -0.7071068f)] // exactly into the corner: the top edge first, the step ends there
    [InlineData(3f, 8f, 0.7071068f, 0.7071068f, 4.242641f, 4f, 9f, -0.7071068f, -0.7071068f)] // past the corner: the side edge in the continued step
    [InlineData(1f, 1f, 0f, 0f, 5f, 1f, 1f, 0f, 0f)]             // no direction: it stays
    public void A_bounce_reflects_off_the_nearest_edge_and_a_corner_off_the_top_or_bottom_first(
        float _X, float _Y, float _Dx, float _Dy, float _Step, float _Ex, float _Ey, float _Edx, float _Edy)
    {
        var p = new Vector3(_X, _Y, 0f);
        var d = new Vector3(_Dx, _Dy, 0f);
        // Position and direction are both changed in place, so a caller has to keep the two
        // together from step to step.
        BounceArea.Move(ref p, ref d, _Step, TL, TR, DL, DR);
        Assert.Equal(_Ex, p.X, 3);
        Assert.Equal(_Ey, p.Y, 3);
        Assert.Equal(_Edx, d.X, 3);
        Assert.Equal(_Edy, d.Y, 3);
        // Compared without tolerance: the move may not touch Z at all.
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void An_orbs_rectangle_is_the_views_half_height_by_its_aspect_round_the_origin_taken_when_it_starts()
    {
        var hero = Boot();
        // The rectangle is taken when an orb starts, so the count is what triggers it here, and
        // the camera is read in the same frame.
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 1f, ModifierType.OVERRIDE);
        var camera = Camera.main;
        // The fallbacks stand in when there is no main camera: half height 11 and aspect 9/16 give
        // a half width of 6.1875, so the top left corner would be (-6.1875, 11).
        float h = camera?.orthographicSize ?? 11f, w = h * (camera?.aspect ?? 9f / 16f);
        var orb = hero.m_Orbs![0];
        Assert.Equal(new Vector3(-w, h, 0f), orb.m_TopLeftPoint);
        Assert.Equal(new Vector3(w, -h, 0f), orb.m_DownRightPoint);
    }

    // ---- the ring -----------------------------------------------------------------------------------------

    [Theory]
    // "OrbCount": orbs in the ring
    [InlineData(2f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0f, 0)]
    public void The_ring_holds_the_rounded_orb_count(float _Count, int _Orbs)
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, _Count, ModifierType.OVERRIDE);
        // The count goes by each orb's m_OrbCount and not by the list's length, because orbs
        // beyond a lowered count stay in the list with the count they were placed for.
        Assert.Equal(_Orbs, hero.m_Orbs!.Count(o => o.m_OrbCount == _Orbs));
        Assert.All(hero.m_Orbs!.Take(_Orbs), o => Assert.Equal(_Orbs, o.m_OrbCount));
    }

    [Fact]
    public void Lowering_the_orb_count_leaves_the_extra_orbs_circling_with_their_old_places()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 4f, ModifierType.OVERRIDE);
        // Only orbs 0 and 1 are placed anew for a ring of 2. Orbs 2 and 3 keep index and count
        // from the ring of 4, so m_Index can be at or above the current stat.
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 2f, ModifierType.OVERRIDE);
        Assert.Equal(4, hero.m_Orbs!.Count);
        Assert.Equal(new[] { (0, 2), (1, 2), (2, 4), (3, 4) }, hero.m_Orbs.Select(o => (o.m_Index, o.m_OrbCount)));
        m_World.host.RunFrames(3);
        // The extra orbs still follow the hero at their own radius after some frames, so they are
        // left over but not frozen in place.
        Assert.All(hero.m_Orbs, o => Assert.Equal(o.m_Radius, (o.transform.position - hero.transform.position).Length(), 3));
    }

    [Fact]
    public void An_orb_hit_heals_the_base_freezes_first_then_hurts_with_the_frozen_bonus_and_the_spell_factor()
    {
        var hero = Boot(_BaseLife: 100f);
        var mainBase = m_World.mainBase!;
        // The base has to be hurt first, or a heal would have no room to show.
        mainBase.TakeDamage(DamageSourceType.ENEMY, 50f);
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbDamageFactor, 0.5f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatSpellDamageFactor, 1f, ModifierType.OVERRIDE);
        hero.EnableFeature(Ally_Mage.c_FeatureHealOrbs, new[] { 0.02f, 0.1f });
        hero.EnableFeature(Ally_Mage.c_FeatureFrostOrbs, new[] { 2f });
        hero.EnableFeature(Ally_Mage.c_FeatureDamageOnFreeze, new[] { 3f });
        var orb = hero.m_Orbs![0];
        Assert.True(orb.m_HealAndFreezeModel!.activeSelf);
        Assert.False(orb.m_NormalModel!.activeSelf);
        Assert.Equal(110f, mainBase.GetStat(Constants.c_StatTotalLife), 3);          // "HealOrbs" raised the total by 10%
        // Read after "HealOrbs" is enabled, since that feature changes the base's total life as
        // well. The difference at the end is then the orb's heal alone.
        float life = mainBase.GetStat(Constants.c_StatLife);

        // Spawned far off and moved onto the orb only when everything is set up, so no earlier
        // contact can count.
        var enemy = m_World.Still(new Vector3(12f, 12f, 0f));
        enemy.Teleport(orb.transform.position);
        m_World.host.RunFrames(2);
        Assert.True(enemy.HasFreeze());
        // Damage 10, times 1 + 0.5 for the orb factor, times 3 for a frozen target, times 1 + 1
        // for the spell factor: 90. The 3 is only in there because the freeze lands before the
        // damage; the other order would give 30. The exact match also means one hit in these two
        // frames.
        Assert.Equal(10f * 1.5f * 3f * 2f, enemy.Lost(), 3);
        // The heal is 2% of the raised total: 110 x 0.02 = 2.2, not 2% of the original 100.
        Assert.Equal(life + 110f * 0.02f, mainBase.GetStat(Constants.c_StatLife), 3);
    }

    [Fact]
    public void Laps_make_the_damage_grow_only_in_waves()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Mage.c_StatDamagePerLapFactor, 0.1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Mage.c_StatCritDamagePerLapFactor, 0.5f, ModifierType.OVERRIDE);
        float crit = hero.GetStat(Constants.c_StatCritDamage);
        int laps = 0;
        // Subscribed before Play, so the first lap is counted too.
        hero.SubscribeOnLapEnd(() => laps++);
        var path = m_World.level!.m_NodePath;
        hero.ApplyStatModifier(Constants.c_StatSpeed, 25f, ModifierType.OVERRIDE);
        hero.Play(path);
        m_World.host.RunUntil(() => laps == 1, 600);
        Assert.Equal(10f, hero.GetStat(Constants.c_StatDamage), 3);                  // outside a wave: the lap grows nothing
        hero.OnWaveStarted();
        m_World.host.RunUntil(() => laps == 3, 1200);
        // Growth compounds on the current value: 10, then 11, then 12.1 after two laps inside the
        // wave. Adding 10% of the starting value each time would end at 12.
        Assert.Equal(10f * 1.1f * 1.1f, hero.GetStat(Constants.c_StatDamage), 3);
        Assert.Equal(crit * 1.5f * 1.5f, hero.GetStat(Constants.c_StatCritDamage), 3);
    }

    // ---- the spell --------------------------------------------------------------------------------------------

    [Fact]
    public void Bouncing_orbs_fly_for_the_spells_time_a_recast_keeps_the_longer_time_and_they_glide_back_in_about_half_a_second()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatSpellDurationFactor, 0.5f, ModifierType.OVERRIDE);
        hero.OnWaveStarted();
        m_World.host.RunFrames(2);
        hero.PlaySpell(Spell);
        // The duration factor is a bonus on top of 1, so 0.5 means one and a half times the
        // spell's time.
        Assert.Equal(Spell.m_Duration * 1.5f, hero.m_SpellRemTime, 3);
        Assert.All(hero.m_Orbs!, o => Assert.True(o.m_IsBouncing));
        // The bouncing scale replaces the orb's own size for the flight, and it is in place as
        // soon as PlaySpell returns.
        Assert.All(hero.m_Orbs!, o => Assert.Equal(o.m_BouncingScale, o.transform.localScale.X, 3));
        // A size change while bouncing shows only once the orb is back.
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbSize, 0.8f, ModifierType.OVERRIDE);
        Assert.All(hero.m_Orbs!, o => Assert.Equal(o.m_BouncingScale, o.transform.localScale.X, 3));
        m_World.host.RunFrames(60);
        hero.PlaySpell(Spell);                                                         // max(remaining, duration) x 1.5 again
        // The 60 frames took one second off. The longer of remaining and fresh time is multiplied
        // again: for a duration of 4 that is max(6 - 1, 4) x 1.5 = 7.5. So a recast stretches time
        // that already had the factor in it.
        Assert.Equal(MathF.Max(Spell.m_Duration * 1.5f - 1f, Spell.m_Duration) * 1.5f, hero.m_SpellRemTime, 2);

        // Cuts the remaining time to less than one frame, so the count below measures the glide
        // back and hardly any flight.
        hero.m_SpellRemTime = 0.01f;
        int frames = 0;
        m_World.host.RunUntil(() => { frames++; return hero.m_Orbs!.All(o => !o.m_IsBouncing); }, 120);
        // The counter goes up with each check of the condition. Half a second is 30 frames at 60
        // per second, and the range leaves a little slack for the frames at either end.
        Assert.InRange(frames, 29, 34);
        Assert.False(hero.m_IsPlayingSpell);
        Assert.All(hero.m_Orbs!, o =>
        {
            // The size set during the flight is applied now, and the trail is switched off with
            // it.
            Assert.Equal(0.8f, o.transform.localScale.X, 3);
            Assert.False(o.m_BouncingTrail!.gameObject.activeSelf);
        });
    }

    [Fact]
    public void An_orb_on_the_hero_when_the_bounce_starts_stays_put_and_the_waves_end_calls_the_orbs_back()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Mage.c_StatOrbCount, 1f, ModifierType.OVERRIDE);
        var orb = hero.m_Orbs![0];
        // Radius 0 puts the orb on the hero's own position. The two frames that follow let it move
        // there before the cast.
        orb.m_Radius = 0f;
        hero.OnWaveStarted();
        m_World.host.RunFrames(2);
        hero.PlaySpell(Spell);
        // There is no direction from the hero to an orb standing on it, so it stays zero instead
        // of becoming NaN, and a move with zero direction leaves the orb where it is.
        Assert.Equal(Vector3.Zero, orb.m_Direction);
        var at = orb.transform.position;
        m_World.host.RunFrames(20);
        Assert.Equal(at, orb.transform.position);
        // The wave's end stops the spell at once, but the orb is only on its way back at this
        // point, not yet in the ring.
        hero.OnWaveFinished();
        Assert.False(hero.m_IsPlayingSpell);
        Assert.True(orb.IsReturning());
    }

    // ---- the area shot ------------------------------------------------------------------------------------

    [Fact]
    public void Later_rings_of_a_wave_are_larger_and_the_next_wave_starts_again_at_the_blocks_radius()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Mage_AOEShot>(Ally_Mage.c_AOEShotBlockKey);
        float radius = block.GetStat(Block_Mage_AOEShot.c_StatRadius);
        // The first value is the radius gain per ring, the second a damage gain for the block
        // kind, left at 0 here.
        hero.EnableFeature(Ally_Mage.c_FeatureWaveRadiusUpInWave, new[] { 0.5f, 0f });
        hero.OnWaveStarted();
        var rings = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            block.Fire(hero);
            // No frame runs between the shots, so earlier rings are still live. The newest one is
            // found as the largest, which works because the radii only grow within the wave.
            rings.Add(HeroWorld.Live<CombatDamager_AOEShot>().Select(r => r.m_Radius).Max());
        }
        // The gain is added to the multiplier, 1, 1.5, 2, and not compounded, which would make the
        // third 2.25.
        Assert.Equal(new[] { radius, radius * 1.5f, radius * 2f }, rings);
        hero.OnWaveFinished();
        hero.OnWaveStarted();
        Assert.Equal(1f, hero.GetStat(Ally_Mage.c_StatWaveRadiusMult));
    }

    [Fact]
    public void Raising_the_waves_radius_also_raises_the_area_shot_kinds_damage_for_blocks_made_later()
    {
        // Boots the world itself instead of through the helper, because a ChoiceManager has to be
        // added to the root during the boot.
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), true, 1e6f, root => root.AddComponent<ChoiceManager>());
        var hero = m_World.Hero<Ally_Mage>("Mage", new Vector3(0f, -8f, 0f));
        var choices = ChoiceManager.Instance!;
        choices.InitDeck();
        var kind = choices.GetBlockData(Ally_Mage.c_AOEShotBlockKey)!;
        float before = kind.GetStat(Constants.c_StatDamageFactor);
        // The feature writes its second value into the kind's shared data, so a block created from
        // that kind afterwards starts with the raised factor. InitDeck has to undo this, or the
        // bonus would carry over into the next run.
        hero.EnableFeature(Ally_Mage.c_FeatureWaveRadiusUpInWave, new[] { 0.5f, 0.25f });
        Assert.Equal(before + 0.25f, kind.GetStat(Constants.c_StatDamageFactor), 4);
        var block = choices.CreateBlock(kind, false)!;
        Assert.Equal(before + 0.25f, block.GetStat(Constants.c_StatDamageFactor), 4);
        choices.InitDeck();                                                            // the next run starts from the authored value
        Assert.Equal(before, kind.GetStat(Constants.c_StatDamageFactor), 4);
    }

    [Fact]
    public void A_ring_hits_each_enemy_it_reaches_once_a_late_one_too_and_burns_them_with_its_feature()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Mage_AOEShot>(Ally_Mage.c_AOEShotBlockKey);
        block.ApplyStatModifier(Block_Mage_AOEShot.c_StatRadius, 4f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 2f, ModifierType.OVERRIDE);
        block.EnableFeature(Block_Mage_AOEShot.c_FeatureWaveWithBurn, new[] { 2f, 0.1f });
        Assert.Equal(MageBlockTemplates.c_BurnIcon, block.m_Icon!.spriteName);
        var near = m_World.Still(new Vector3(2f, 0f, 0f));
        var late = m_World.Still(new Vector3(12f, 12f, 0f));
        var outside = m_World.Still(new Vector3(0f, 6f, 0f));
        hero.OnWaveStarted();
        block.Fire(hero);
        var ring = HeroWorld.Live<CombatDamager_AOEShot>().Single();
        m_World.host.RunFrames(15);
        // Moved in after 15 frames, behind the ring's growing edge. Being inside the ring is
        // therefore enough for a hit; the edge need not pass over the enemy.
        late.Teleport(new Vector3(-1f, 0f, 0f));                                       // walks into the ring already past it
        m_World.host.RunUntil(() => !ring.gameObject.activeInHierarchy, 120);
        Assert.Equal(2, ring.HitList.Count);
        // At least 20 and not exactly 20: the hit is 10 x 2, and burning may add to it while the
        // ring plays on. That each enemy was hit once is shown by the two entries in HitList.
        Assert.True(near.Lost() >= 20f && near.HasBurn());
        Assert.True(late.Lost() >= 20f && late.HasBurn());
        Assert.Equal(0f, outside.Lost());
    }

    // ---- the piercing shot ---------------------------------------------------------------------------------

    [Theory]
    // split count, other enemies (x, y) besides the pierced one at (0, 2): the ones that get a sub-shot
    [InlineData(0f, new[] { 1f, 0f, 2f, -1f }, new[] { 0 })]          // count 0 still sends one; y = 0 is the upper side
    [InlineData(2f, new[] { 1f, 3f, 2f, 3f, 3f, -1f }, new[] { 0, 1 })]
    [InlineData(5f, new[] { 1f, -1f, 2f, -2f }, new int[0])]          // none on its side: nothing
    public void A_piercing_shot_splits_towards_the_nearest_enemies_on_the_pierced_ones_side(float _Count, float[] _Others, int[] _Expected)
    {
        var hero = Boot();
        hero.EnableFeature(Ally_Mage.c_FeatureSplitPiercingShot, new[] { _Count, 0.5f });
        var block = m_World.Block<Block_Mage_PiercingShot>("Block_Mage_PiercingShot");
        var pierced = m_World.Still(new Vector3(0f, 2f, 0f));
        var others = new List<EnemyRegular>();
        // The flat array holds x, y pairs, so the expected numbers are indices of enemies and not
        // of array entries.
        for (int i = 0; i < _Others.Length; i += 2) others.Add(m_World.Still(new Vector3(_Others[i], _Others[i + 1], 0f)));
        var go = Pools.Spawn(CombatDamager_PiercingShot.c_Template, new Vector3(0f, 2.5f, 0f))!;
        var shot = go.GetComponent<CombatDamager_PiercingShot>()!;
        shot.Play(hero, block, pierced);
        var subs = new List<CombatDamager_SubPiercingShot>();
        // Live sub-shots are collected after each frame, so one that is gone by the second frame
        // still counts, and Contains keeps a longer-lived one from being listed twice.
        for (int f = 0; f < 2; f++)
        {
            m_World.host.RunFrames(1);
            foreach (var s in HeroWorld.Live<CombatDamager_SubPiercingShot>()) if (!subs.Contains(s)) subs.Add(s);
        }
        // Compares the sequence as well as the members: the sub-shots must appear in the order of
        // the expected targets.
        Assert.Equal(_Expected.Select(i => (Enemy)others[i]), subs.Select(s => s.Target!));
        Assert.True(pierced.Lost() > 0f);
    }

    [Fact]
    public void A_freeze_bolt_freezes_without_hurting_and_one_whose_target_died_still_shows_its_hit()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Mage_FreezeBolt>("Block_Mage_FreezeBolt");
        var a = m_World.Still(new Vector3(0f, 6f, 0f));
        var b = m_World.Still(new Vector3(-6f, 0f, 0f));
        CombatDamager_FreezeBolt Bolt(Enemy _At)
        {
            var go = Pools.Spawn(CombatDamager_FreezeBolt.c_Template, block.transform.position)!;
            var bolt = go.GetComponent<CombatDamager_FreezeBolt>()!;
            bolt.Play(hero, block, _At);
            return bolt;
        }
        var first = Bolt(a);
        m_World.host.RunUntil(() => !first.IsFlying(), 300);
        Assert.True(a.HasFreeze());
        Assert.Equal(0f, a.Lost());
        var second = Bolt(b);
        m_World.host.RunFrames(2);
        // The target dies two frames into the flight. The bolt must still finish its flight and
        // show the hit effect, without freezing the dead enemy.
        b.Die();
        m_World.host.RunUntil(() => !second.IsFlying(), 300);
        Assert.False(b.HasFreeze());
        Assert.NotNull(second.m_HitFXInstance);
    }

    [Fact]
    public void A_fireball_bursts_on_every_enemy_round_its_arrival_the_frozen_ones_harder()
    {
        var hero = Boot();
        hero.EnableFeature(Ally_Mage.c_FeatureDamageOnFreeze, new[] { 2f });
        var block = m_World.Block<Block_Mage_Fireball>("Block_Mage_Fireball");
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 1f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Mage_Fireball.c_StatAOERadius, 1.5f, ModifierType.OVERRIDE);
        var target = m_World.Still(new Vector3(0f, 6f, 0f));
        var frozen = m_World.Still(new Vector3(1f, 6f, 0f));
        var far = m_World.Still(new Vector3(3f, 6f, 0f));
        // Frozen before the ball is played, so the bonus applies when it bursts.
        frozen.Freeze(99, 10f);
        var go = Pools.Spawn(CombatDamager_Fireball.c_Template, block.transform.position)!;
        var ball = go.GetComponent<CombatDamager_Fireball>()!;
        ball.Play(hero, block, target);
        m_World.host.RunUntil(() => !ball.IsFlying(), 300);
        Assert.Equal(10f, target.Lost(), 3);
        // One unit from the arrival point and so within the radius of 1.5: 10 x 2 = 20. The enemy
        // three units away loses nothing.
        Assert.Equal(20f, frozen.Lost(), 3);
        Assert.Equal(0f, far.Lost());
    }
}
