/*
 * Checks Ally_Pirate in a simulated battle: barrels, lap coins, the cannon spell, the blocks that
 * fire for the hero, and the fort. Boot starts the level and gives the hero fixed stats, after
 * which a test either triggers the hero, block or fort or takes a projectile from its pool and
 * calls its Play directly. Frames are stepped with host.RunFrames and host.RunUntil, and damage is
 * read with Lost, which adds up over an enemy's whole life in the test. The world belongs to one
 * test case and is disposed after it. Fort tests boot without a base and install their own.
 */
using System.Numerics;
using System.Reflection;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class PirateTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Handing this event straight to OnThrowEvent makes the hero throw without an animation having
    /// to play.
    /// </summary>
    static readonly AnimationEvent s_Throw = new(0f, new EventData("throw"));

    /// <summary>
    /// Base damage 10 and a barrel factor of 1.5 make a plain barrel hit 15. _Build is passed on to
    /// the world's boot, so that a test can add components to the root object.
    /// </summary>
    Ally_Pirate Boot(bool _WithBase = true, Action<GameObject>? _Build = null)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _WithBase, 1e6f, _Build);
        var hero = m_World.Hero<Ally_Pirate>("Pirate", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        // A cooldown of 100 s is longer than these tests run, so the barrels in the scene are the
        // ones a test throws.
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelCooldown, 100f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelXSize, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelYSize, 2f, ModifierType.OVERRIDE);
        // With both sizes at 2 and this offset at 3, the landing zones span x from -1 to 1 and y
        // from 2 to 4, above and below the centre.
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelYPos, 3f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelAOERadius, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelAOEDamageFactor, 1.5f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelCritChance, 0f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelCritFactor, 2f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>
    /// OnLapEnded is not public, so it is found by name through reflection. If it is renamed,
    /// GetMethod returns null and the call fails when the test runs, not when it compiles.
    /// </summary>
    static void EndLap(Ally _Hero) => typeof(Ally).GetMethod("OnLapEnded", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(_Hero, null);

    int Coins => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);

    // ---- barrels ----------------------------------------------------------------------------------

    [Fact]
    public void The_first_two_barrels_land_at_random_zone_points_and_the_third_is_aimed_even_with_enemies_there_from_the_start()
    {
        var hero = Boot();
        // Inside the band the aimed barrels look at, while the next enemy, at x = 8, is outside
        // it.
        var inBand = m_World.Still(new Vector3(0.5f, 3.5f, 0f));
        m_World.Still(new Vector3(8f, 0f, 0f));
        hero.OnWaveStarted();
        var targets = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            hero.OnThrowEvent(null!, s_Throw);
            var barrel = HeroWorld.Live<CombatDamager_Barrel>().Single(b => b.IsFlying());
            targets.Add(barrel.Target);
            // Ending the wave clears the barrel away, so that Single finds just one flying on the
            // next round. It also shows that m_BarrelCount carries on across waves, reaching 6 at
            // the end.
            m_World.gm.WaveFinished();
            hero.OnWaveStarted();
        }
        Assert.Equal(6, hero.m_BarrelCount);
        for (int i = 0; i < 6; i++)
        {
            var t = targets[i];
            // Throws 3 and 6, at i = 2 and i = 5, are the aimed ones.
            if ((i + 1) % 3 == 0)
            {
                // The enemy in the band, never the one outside it.
                Assert.Equal(inBand.transform.position.X, t.X, 3);
                Assert.Equal(inBand.transform.position.Y, t.Y, 3);
                continue;
            }
            // A zone: |x| <= X/2 round 0, |y| within Y/2 of +P or -P.
            Assert.InRange(t.X, -1f, 1f);
            Assert.InRange(MathF.Abs(t.Y), 2f, 4f);
        }
    }

    [Fact]
    public void An_aimed_barrel_with_no_enemy_in_the_band_lands_in_a_zone()
    {
        var hero = Boot();
        m_World.Still(new Vector3(6f, 0f, 0f));
        // Two barrels already counted make the next throw the third, an aimed one. The one enemy
        // stands at x = 6, outside the band, so the throw has to fall back to a zone.
        hero.m_BarrelCount = 2;
        hero.OnThrowEvent(null!, s_Throw);
        var t = HeroWorld.Live<CombatDamager_Barrel>().Single().Target;
        Assert.InRange(t.X, -1f, 1f);
        Assert.InRange(MathF.Abs(t.Y), 2f, 4f);
    }

    /// <summary>
    /// Starts a barrel towards a chosen point, without the hero's throw count or choice of target.
    /// </summary>
    CombatDamager_Barrel Throw(Ally_Pirate _Hero, Vector3 _At)
    {
        var barrel = Pools.Spawn(CombatDamager_Barrel.c_Template, _Hero.transform.position)!.GetComponent<CombatDamager_Barrel>()!;
        barrel.Play(_Hero, _At);
        return barrel;
    }

    [Fact]
    public void A_barrel_landing_on_an_enemy_goes_off_at_once_and_one_in_an_empty_spot_after_its_timeout_or_when_walked_into()
    {
        var hero = Boot();
        var standing = m_World.Still(new Vector3(0f, -4f, 0f));
        var barrel = Throw(hero, new Vector3(0f, -4f, 0f));
        m_World.host.RunUntil(() => barrel.HasLanded(), 120);
        // Two frames are enough for a barrel that lands on an enemy to go off and return to its
        // pool.
        m_World.host.RunFrames(2);
        Assert.True(Pools.IsParked(barrel.gameObject));
        Assert.Equal(15f, standing.Lost(), 3);

        // Moved far from the next landing spot, so that the second barrel finds nobody and has to
        // wait for its timeout.
        standing.Teleport(new Vector3(9f, 0f, 0f));
        var lonely = Throw(hero, new Vector3(-3f, -4f, 0f));
        m_World.host.RunUntil(() => lonely.HasLanded(), 120);
        // Stops five frames before the timeout, when the barrel must still be lying there; the
        // eight frames below then carry it three frames past.
        m_World.host.RunFrames((int)(lonely.m_Timeout * 60f) - 5);
        Assert.True(lonely.HasLanded());
        m_World.host.RunFrames(8);
        Assert.True(Pools.IsParked(lonely.gameObject));

        var walkedInto = Throw(hero, new Vector3(3f, -4f, 0f));
        m_World.host.RunUntil(() => walkedInto.HasLanded(), 120);
        m_World.host.RunFrames(10);
        Assert.True(walkedInto.HasLanded());
        // 0.2 from the barrel, which has lain untouched for ten frames: the enemy's arrival sets
        // it off, not the timeout.
        standing.Teleport(new Vector3(3.2f, -4f, 0f));
        m_World.host.RunFrames(3);
        Assert.True(Pools.IsParked(walkedInto.gameObject));
        // Two hits of 15 in total, so the barrel that timed out did not reach this enemy.
        Assert.Equal(30f, standing.Lost(), 3);
    }

    [Fact]
    public void A_critical_barrel_deals_its_own_factor_never_the_heroes_crit_damage_and_burns_and_knocks_back_with_the_features()
    {
        var hero = Boot();
        // A chance above 1 beats any roll between 0 and 1, so the critical hit is certain.
        hero.ApplyStatModifier(Ally_Pirate.c_StatBarrelCritChance, 1.01f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritChance, 1.01f, ModifierType.OVERRIDE);
        // A conspicuous factor: if the hero's critical damage were applied too, the hit would be
        // 150 and not 30.
        hero.ApplyStatModifier(Constants.c_StatCritDamage, 5f, ModifierType.OVERRIDE);
        hero.EnableFeature(Ally_Pirate.c_FeatureBarrelWithBurn, new[] { 2f, 0.5f });
        hero.EnableFeature(Ally_Pirate.c_FeatureBarrelWithKnockback, new[] { 0.3f, 1f });
        var enemy = m_World.Still(new Vector3(0f, -4f, 0f));
        // The features are enabled before this throw because the barrel already holds its burn
        // damage right after Play.
        var barrel = Throw(hero, new Vector3(0f, -4f, 0f));
        // The burn's second value is a share of the hero's "Damage".
        Assert.Equal(5f, barrel.m_BurnDamage, 3);
        m_World.host.RunUntil(() => Pools.IsParked(barrel.gameObject), 120);
        // 10 x 1.5 x 2, marked critical, not x 5 again.
        Assert.Equal(30f, enemy.Lost(), 3);
        Assert.True(enemy.HasBurn());
        Assert.True(enemy.HasKnockback());
    }

    [Fact]
    public void The_end_of_a_wave_sets_a_flying_barrel_off_and_the_end_of_the_level_takes_one_away_unexploded()
    {
        var hero = Boot();
        var enemy = m_World.Still(new Vector3(0f, -7f, 0f));
        var barrel = Throw(hero, new Vector3(0f, 3f, 0f));
        // After two frames the barrel is still near the hero at y = -8, so the enemy at y = -7
        // lies within its radius of 2 when the wave ends.
        m_World.host.RunFrames(2);
        m_World.gm.WaveFinished();
        Assert.True(Pools.IsParked(barrel.gameObject));
        Assert.Equal(15f, enemy.Lost(), 3);

        var second = Throw(hero, new Vector3(0f, 3f, 0f));
        m_World.host.RunFrames(2);
        m_World.gm.GameFinished(true);
        Assert.True(Pools.IsParked(second.gameObject));
        // Still the 15 of the first barrel: the second was taken away without dealing damage.
        Assert.Equal(15f, enemy.Lost(), 3);
    }

    // ---- laps and coins ---------------------------------------------------------------------------

    [Theory]
    // "ILCLapCount", laps run in waves, payouts
    [InlineData(2.5f, 6, 3)]
    [InlineData(3.5f, 8, 2)]
    [InlineData(1f, 3, 3)]
    public void Lap_coins_come_every_rounded_lap_count_of_waves_and_the_count_carries_over(float _LapCount, int _Laps, int _Payouts)
    {
        // Both stats round halves to even: a lap count of 2.5 becomes 2, so 6 laps pay 3 times;
        // 3.5 becomes 4, so 8 laps pay twice. The amount of 2.5 pays 2 coins.
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Pirate.c_StatILCLapCount, _LapCount, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Pirate.c_StatLapILCAmount, 2.5f, ModifierType.OVERRIDE);
        var paid = new List<int>();
        hero.SubscribeOnLapCoinCollected(paid.Add);
        int start = Coins;
        // A lap that ends before the wave has started must not pay or count.
        EndLap(hero);
        Assert.Empty(paid);
        hero.OnWaveStarted();
        for (int i = 0; i < _Laps; i++)
        {
            EndLap(hero);
            // A wave ends in the middle: the count is kept.
            if (i == 2) { m_World.gm.WaveFinished(); EndLap(hero); hero.OnWaveStarted(); }
        }
        Assert.Equal(_Payouts, paid.Count);
        Assert.All(paid, a => Assert.Equal(2, a));
        Assert.Equal(start + 2 * _Payouts, Coins);
    }

    // ---- the cannons ------------------------------------------------------------------------------

    static Spell_CanonSupport Canons(float _Count, float _Delay = 0.2f)
        => new() { m_Key = Ally_Pirate.c_SpellCanonSupport, m_CanonCount = _Count, m_DelayBetweenCanons = _Delay, m_CanonSupportPrefab = CanonSupport.c_Template };

    [Fact]
    public void A_cannon_count_of_2_5_rolls_in_three_cannons_down_the_left_edge_one_after_another_and_the_call_survives_the_wave_end()
    {
        // A count of 2.5 brings three cannons, yet the spacing divides the edge by the unrounded
        // 2.5 + 1 = 3.5. With h = 7 the spacing is 14 / 3.5 = 4 and the cannons stand at 3, -1 and
        // -5.
        var hero = Boot();
        hero.OnWaveStarted();
        hero.PlaySpell(Canons(2.5f));
        // The first cannon is there before a single frame has run.
        Assert.Single(HeroWorld.Live<CanonSupport>());
        m_World.gm.WaveFinished();
        // Half a second covers the delays of 0.2 s and 0.4 s, so all three cannons are out while
        // the call itself has not ended. It is over by 45 frames.
        m_World.host.RunFrames(30);
        var canons = HeroWorld.Live<CanonSupport>();
        Assert.Equal(3, canons.Count);
        Assert.True(hero.IsCallingCanons());
        m_World.host.RunFrames(15);
        Assert.False(hero.IsCallingCanons());
        Assert.False(hero.m_IsPlayingSpell);
        float h = hero.m_TopLeftPoint.Y;
        float spacing = 2f * h / 3.5f;
        var expected = new[] { h - spacing, h - 2f * spacing, h - 3f * spacing };
        // Sorted from top to bottom, so the check does not rest on the order in which Live returns
        // the cannons.
        var ys = canons.Select(c => c.transform.position.Y).OrderByDescending(y => y).ToArray();
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], ys[i], 3);
        m_World.host.RunUntil(() => HeroWorld.Live<CanonSupport>().Count == 0, 600);
    }

    [Fact]
    public void A_cannon_ball_flies_right_through_every_enemy_with_the_spell_factors_and_goes_after_its_timeout()
    {
        var hero = Boot();
        hero.ApplyStatModifier(Constants.c_StatSpellDamageFactor, 0.2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatSpellDurationFactor, 0.5f, ModifierType.OVERRIDE);
        var a = m_World.Still(new Vector3(-3f, 5f, 0f));
        var b = m_World.Still(new Vector3(2f, 5f, 0f));
        // 2.7 above the ball's path at y = 5.3, while the other two enemies are 0.3 from it.
        var off = m_World.Still(new Vector3(0f, 8f, 0f));
        var ball = Pools.Spawn(CanonBall.c_Template, new Vector3(-6f, 5.3f, 0f))!.GetComponent<CanonBall>()!;
        ball.Play(hero);
        // The spell duration factor raises the damage as well as the spell damage factor does: 1 +
        // 0.2 and 1 + 0.5 multiply to 1.8.
        float damage = 10f * ball.m_DamageFactor * 1.2f * 1.5f;
        Assert.Equal(damage, ball.m_Damage, 3);
        m_World.host.RunUntil(() => !ball.IsFlying(), 300);
        Assert.Equal(damage, a.Lost(), 3);
        Assert.Equal(damage, b.Lost(), 3);
        Assert.Equal(0f, off.Lost());
        // The flight ends on the first frame past the timeout, hence the small margin above it.
        Assert.InRange(ball.m_Time, ball.m_Timeout, ball.m_Timeout + 0.05f);
    }

    [Fact]
    public void A_cannon_rolls_in_fires_once_with_its_recoil_and_rolls_back_out()
    {
        var hero = Boot();
        var canon = Pools.Spawn(CanonSupport.c_Template, Vector3.Zero)!.GetComponent<CanonSupport>()!;
        canon.Play(hero, new Vector3(-5f, 2f, 0f));
        // The cannon starts m_AppearOffset to the left of its firing place and rolls in from
        // there.
        Assert.Equal(-5f - canon.m_AppearOffset, canon.transform.position.X, 3);
        int balls = 0;
        // The condition runs again as frames pass, so it also serves to record the most balls seen
        // at once; by the time the cannon is idle its ball may be gone.
        m_World.host.RunUntil(() =>
        {
            balls = Math.Max(balls, HeroWorld.Live<CanonBall>().Count);
            return canon.IsIdle();
        }, 600);
        Assert.Equal(1, balls);
        Assert.True(Pools.IsParked(canon.gameObject));
    }

    // ---- the blocks -------------------------------------------------------------------------------

    [Theory]
    // "MegaShotDotCount", then for each of four firings: mega or not, and the mega icon shown after it
    [InlineData(3f, "n+ n! m! n+")]
    [InlineData(1f, "m+ m+ m+ m+")]
    [InlineData(0f, "m+ m+ m+ m+")]
    [InlineData(2f, "n! m! n! m!")]
    public void The_saber_block_counts_its_cycle_announces_the_mega_firing_and_keeps_the_icon_until_a_normal_one(float _Dots, string _Expected)
    {
        // In the expected text n is a normal firing and m a mega one; ! means the icon shows
        // afterwards and + that it does not. With 3 dots the second firing brings up the icon for
        // the third, which is mega, and the fourth removes it. With 1 or 0 dots each firing is
        // mega and the icon stays hidden.
        var hero = Boot();
        hero.OnWaveStarted();
        m_World.Still(new Vector3(0f, 5f, 0f));
        var block = m_World.Block<Block_Pirate_SaberShot>("Block_Pirate_SaberShot");
        block.ApplyStatModifier(Block_Pirate_SaberShot.c_StatMegaShotDotCount, _Dots, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatBulletCount, 1f, ModifierType.OVERRIDE);
        Assert.Equal((int)MathF.Round(_Dots), block.m_Dots.Count(d => d.gameObject.activeSelf));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            block.Fire(hero);
            // Read straight after Fire, while the shot is still in the scene.
            bool mega = HeroWorld.Live<CombatDamager_MegaSaberShot>().Count > 0;
            seen.Add((mega ? "m" : "n") + (block.ShowsMegaIcon() ? "!" : "+"));
            // The sabers have to be gone before the next firing, or a leftover one could be taken
            // for the new shot.
            m_World.host.RunUntil(() => HeroWorld.Live<CombatDamager_SaberShot>().Count == 0, 200);
        }
        Assert.Equal(_Expected, string.Join(" ", seen));
    }

    [Fact]
    public void The_saber_dots_fill_with_the_cycle_and_fan_out_on_the_blocks_left()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Pirate_SaberShot>("Block_Pirate_SaberShot");
        block.ApplyStatModifier(Block_Pirate_SaberShot.c_StatMegaShotDotCount, 3f, ModifierType.OVERRIDE);
        // The block holds more dot objects than a cycle may need; the active ones are those of the
        // current count.
        var shown = block.m_Dots.Where(d => d.gameObject.activeSelf).ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, d => Assert.True(d.transform.localPosition.X < 0f));
        Assert.Equal(0f, shown[1].transform.localPosition.Y, 3);
        // The dots fan out from bottom to top with the middle one level with the block, and one
        // firing fills just the lowest.
        Assert.True(shown[0].transform.localPosition.Y < 0f && shown[2].transform.localPosition.Y > 0f);
        block.Fire(hero);
        Assert.Equal(block.m_ActiveDotColor, shown[0].color);
        Assert.Equal(block.m_InactiveDotColor, shown[1].color);
    }

    [Theory]
    // "PiercingSaber" [0], enemies in a line: hits before the saber vanishes
    [InlineData(1f, 3, 1)]
    [InlineData(3f, 4, 3)]
    [InlineData(3f, 0, 0)]
    public void A_piercing_saber_passes_through_its_count_of_enemies_or_vanishes_at_its_timeout(float _Pierce, int _Enemies, int _Hits)
    {
        var hero = Boot();
        // The first value is the number of enemies the saber may hit. The second adds to the
        // damage factor, so 0 leaves that alone.
        hero.EnableFeature(Ally_Pirate.c_FeaturePiercingSaber, new[] { _Pierce, 0f });
        var block = m_World.Block<Block_Pirate_SaberShot>("Block_Pirate_SaberShot");
        var start = block.transform.position;
        var enemies = new List<EnemyRegular>();
        // Points from the block towards the centre of the field. The block must not stand at the
        // centre itself, as normalising a zero vector gives NaN.
        var dir = Vector3.Normalize(new Vector3(-start.X, -start.Y, 0f));
        // Enemies stand 2, 4.5, 7 and 9.5 from the block on one line, so the saber meets them in
        // list order and the fourth is spared when the count is 3.
        for (int i = 0; i < _Enemies; i++) enemies.Add(m_World.Still(start + dir * (2f + 2.5f * i)));
        var saber = Pools.Spawn(CombatDamager_SaberShot.c_Template, start)!.GetComponent<CombatDamager_SaberShot>()!;
        saber.Play(hero, block, enemies.Count > 0 ? enemies[0] : null);
        Assert.True(saber.m_IsPiercing);
        float elapsed = 0f;
        // Time is added up inside the condition, so it covers the flight and nothing else. Without
        // a target the saber must end by its timeout.
        m_World.host.RunUntil(() => { elapsed += Time.deltaTime; return !saber.IsFlying(); }, 300);
        Assert.Equal(_Hits, enemies.Count(e => e.Lost() > 0f));
        if (_Enemies == 0) Assert.InRange(elapsed, saber.m_Timeout, saber.m_Timeout + 0.05f);
    }

    [Fact]
    public void The_piercing_saber_feature_strengthens_the_saber_kind()
    {
        // The feature reaches the block kind through ChoiceManager, so one is added to the root
        // during boot and the kind is put in its list before the feature is enabled.
        var hero = Boot(_Build: root => root.AddComponent<ChoiceManager>());
        var kind = ContentDatabase.Current!.Get<BlockData>(Ally_Pirate.c_SaberShotBlockKey)!;
        kind.Init();
        ChoiceManager.Instance!.m_Blocks.Add(kind);
        // Read after Init and compared as a sum: the feature's 0.4 is added to the factor, not
        // multiplied into it.
        float before = kind.GetStat(Constants.c_StatDamageFactor);
        hero.EnableFeature(Ally_Pirate.c_FeaturePiercingSaber, new[] { 2f, 0.4f });
        Assert.Equal(before + 0.4f, kind.GetStat(Constants.c_StatDamageFactor), 4);
        // The kind comes from the content database and not from this test, so it is initialised
        // again at the end.
        kind.Init();
    }

    /// <summary>
    /// A damage factor of 1 makes each hit of the bullet equal to the hero's damage of 10.
    /// </summary>
    Block_Pirate_PistolShot Pistol(float _Ricochets)
    {
        var block = m_World.Block<Block_Pirate_PistolShot>("Block_Pirate_PistolShot");
        block.ApplyStatModifier(Block_Pirate_PistolShot.c_StatRicochetCount, _Ricochets, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 1f, ModifierType.OVERRIDE);
        return block;
    }

    [Fact]
    public void A_ricochet_never_returns_to_an_enemy_it_hit_and_stays_on_its_side_of_the_field()
    {
        var hero = Boot();
        var block = Pistol(2f);
        // From b the way back to a is 1 unit and on to c 4 units, so a bullet that could return to
        // an enemy it had hit would choose a.
        var a = m_World.Still(new Vector3(0f, 4f, 0f));
        var b = m_World.Still(new Vector3(1f, 4f, 0f));
        var c = m_World.Still(new Vector3(5f, 4f, 0f));
        // Below the axis and nearest of all to b: never chosen.
        var below = m_World.Still(new Vector3(1f, -0.5f, 0f));
        var bullet = Pools.Spawn(CombatDamager_PistolShot.c_Template, block.transform.position)!.GetComponent<CombatDamager_PistolShot>()!;
        bullet.Play(hero, block, a);
        var order = new List<Enemy>();
        m_World.host.RunUntil(() =>
        {
            // Notes a target when it differs from the last one noted, so the many frames spent
            // flying at one enemy add a single entry.
            if (bullet.CurrentTarget is { } t && (order.Count == 0 || order[^1] != t)) order.Add(t);
            return !bullet.IsFlying();
        }, 300);
        Assert.Equal(new Enemy[] { a, b, c }, order);
        Assert.Equal(10f, a.Lost(), 3);
        Assert.Equal(10f, b.Lost(), 3);
        Assert.Equal(10f, c.Lost(), 3);
        Assert.Equal(0f, below.Lost());
    }

    [Fact]
    public void An_enemy_on_the_axis_counts_as_above_it_and_a_bullet_with_no_one_left_on_its_side_ends()
    {
        var hero = Boot();
        var block = Pistol(3f);
        var a = m_World.Still(new Vector3(0f, 2f, 0f));
        // At y = 0 exactly, this enemy has to count as being on the same side as the first target
        // at y = 2. After it nobody is left, so the bullet ends with ricochets unused.
        var onAxis = m_World.Still(new Vector3(2f, 0f, 0f));
        var bullet = Pools.Spawn(CombatDamager_PistolShot.c_Template, block.transform.position)!.GetComponent<CombatDamager_PistolShot>()!;
        bullet.Play(hero, block, a);
        m_World.host.RunUntil(() => !bullet.IsFlying(), 300);
        Assert.Equal(10f, onAxis.Lost(), 3);
        Assert.Equal(2, bullet.m_RicochetCount);
    }

    [Theory]
    // held coins, min, max: share of the way from the low factor to the high one
    [InlineData(30, 0f, 60f, 0.5f)]
    [InlineData(90, 0f, 60f, 1f)]
    [InlineData(-5, 0f, 60f, 0f)]
    [InlineData(20, 20f, 20f, 1f)]
    [InlineData(25, 20f, 20f, 1f)]
    [InlineData(19, 20f, 20f, 0f)]
    [InlineData(10, 30f, 20f, 0f)]
    public void The_hoarders_share_follows_the_coins_held_and_is_never_nan(int _Coins, float _Min, float _Max, float _Share)
    {
        // The share is the position of the coins between min and max, held to 0 and 1: 30 of 0 to
        // 60 gives 0.5, 90 gives 1 and -5 gives 0. With min equal to max it becomes a step, 1 from
        // that number upwards and 0 below it.
        float k = CombatDamager_HoarderShot.Share(_Coins, _Min, _Max);
        // With coins, min and max all at 20 a plain division would be 0 / 0, which is NaN for
        // floats.
        Assert.False(float.IsNaN(k));
        Assert.Equal(_Share, k, 4);
    }

    [Fact]
    public void A_hoarder_shot_takes_its_damage_at_launch_and_bursts_on_everyone_around_where_it_lands()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Pirate_HoarderShot>("Block_Pirate_HoarderShot");
        // Min and max are both 40, so holding exactly 40 coins gives the full share and the
        // maximum factor: 10 x 3 = 30.
        block.ApplyStatModifier(Block_Pirate_HoarderShot.c_StatShotMinILC, 40f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Pirate_HoarderShot.c_StatShotMaxILC, 40f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Pirate_HoarderShot.c_StatShotMaxDamageFactor, 3f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Pirate_HoarderShot.c_StatAOERadius, 1.5f, ModifierType.OVERRIDE);
        var currency = CurrencyManager.Instance!;
        // Earning the difference brings the purse to exactly 40, whatever the level started with.
        currency.EarnCurrency(GameCurrencyType.InLevel, 40 - Coins);
        var target = m_World.Still(new Vector3(0f, 4f, 0f));
        var near = m_World.Still(new Vector3(1f, 4f, 0f));
        var far = m_World.Still(new Vector3(3f, 4f, 0f));
        var shot = Pools.Spawn(CombatDamager_HoarderShot.c_Template, block.transform.position)!.GetComponent<CombatDamager_HoarderShot>()!;
        shot.Play(hero, block, target);
        Assert.Equal(30f, shot.m_Damage, 3);
        // The coins are spent while the shot is in the air; the hits below must still be 30, the
        // damage fixed at launch.
        currency.SpendCurrency(GameCurrencyType.InLevel, 40);
        m_World.host.RunUntil(() => !shot.IsFlying(), 300);
        Assert.Equal(30f, target.Lost(), 3);
        Assert.Equal(30f, near.Lost(), 3);
        Assert.Equal(0f, far.Lost());
    }

    [Fact]
    public void The_anchor_sweeps_round_the_hero_hitting_along_its_chain_and_two_beyond_and_confuses_with_the_feature()
    {
        var hero = Boot();
        var block = m_World.Block<Block_Pirate_ChainedAnchor>("Block_Pirate_ChainedAnchor");
        block.ApplyStatModifier(Block_Pirate_ChainedAnchor.c_StatChainedAnchorRadius, 2f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Pirate_ChainedAnchor.c_StatChainedAnchorDuration, 3f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Pirate_ChainedAnchor.c_StatChainedAnchorRotSpeed, 240f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 1f, ModifierType.OVERRIDE);
        // The icon is noted before the feature is enabled, since enabling it swaps the sprite.
        string plain = block.m_Icon!.spriteName!;
        block.EnableFeature(Block_Pirate_ChainedAnchor.c_FeatureChainedAnchorWithConfuse, new[] { 1.5f });
        Assert.Equal(block.m_WithConfuseIcon, block.m_Icon.spriteName);
        Assert.NotEqual(plain, block.m_Icon.spriteName);

        var hp = hero.transform.position;
        // The reach is the radius of 2 plus 2 more, 4 in all: this enemy at 3.8 is inside it and
        // the one at 4.8 is not.
        var reached = m_World.Still(hp + new Vector3(3.8f, 0f, 0f));
        var beyond = m_World.Still(hp + new Vector3(-4.8f, 0f, 0f));
        block.Fire(hero);
        var anchor = HeroWorld.Live<CombatDamager_ChainedAnchor>().Single();
        Assert.True(anchor.m_HasConfuse);
        Assert.All(anchor.m_ConfuseObjects, o => Assert.True(o.activeSelf));
        m_World.host.RunUntil(() => !anchor.IsSweeping(), 400);
        // One full sweep and a bit in 3 s at 240 degrees a second: the enemy inside the reach is hit again as the chain comes round.
        Assert.True(reached.Lost() >= 10f);
        Assert.True(reached.HasConfuse());
        Assert.Equal(0f, beyond.Lost());
    }

    // ---- the fort ---------------------------------------------------------------------------------

    MainBase_Pirate Fort(Ally_Pirate _Hero, int _Goal)
    {
        // Stands in for the base that Boot was told to leave out, and is registered with the game
        // mode as the main base.
        var fort = Objects.Instantiate("MainBase_Pirate", Vector3.Zero)!.GetComponent<MainBase_Pirate>()!;
        fort.ApplyStatModifier(Constants.c_StatTotalLife, 500f, ModifierType.OVERRIDE);
        fort.Play();
        // Set after Play, so that the test's goal is the one in force when coins arrive.
        fort.m_BaseEffectLapCoinGoal = _Goal;
        m_World.mode.m_MainBase = fort;
        return fort;
    }

    [Theory]
    // payouts against the goal: octopuses called, coins left
    [InlineData(10, new[] { 6, 6 }, 1, 2)]
    [InlineData(10, new[] { 4 }, 0, 4)]
    [InlineData(5, new[] { 12 }, 1, 7)]
    public void The_fort_charges_from_lap_coins_and_calls_one_octopus_per_full_charge(int _Goal, int[] _Payouts, int _Octopuses, int _Left)
    {
        // Traced: 6 + 6 = 12 against a goal of 10 calls one octopus and keeps 2. A single payout
        // of 12 against a goal of 5 also calls just one and keeps 7, although 7 would fill the
        // charge again.
        var hero = Boot(_WithBase: false);
        var fort = Fort(hero, _Goal);
        // The hero must exist by now, because enabling the effect is what ties the fort to it.
        fort.EnableBaseEffect();
        Assert.Same(hero, fort.m_Ally);
        m_World.Still(new Vector3(3f, 3f, 0f));
        m_World.Still(new Vector3(-3f, -3f, 0f));
        // A lap count of 1 turns each EndLap below into one payout.
        hero.ApplyStatModifier(Ally_Pirate.c_StatILCLapCount, 1f, ModifierType.OVERRIDE);
        hero.OnWaveStarted();
        foreach (int coins in _Payouts)
        {
            hero.ApplyStatModifier(Ally_Pirate.c_StatLapILCAmount, coins, ModifierType.OVERRIDE);
            EndLap(hero);
        }
        Assert.Equal(_Left, fort.m_BaseEffectLapCoinCount);
        // The bar is capped at full, so 7 coins of 5 show as 1 and not 1.4.
        Assert.Equal(Math.Min(1f, (float)_Left / _Goal), fort.m_ProgressBar!.fillAmount, 3);
        Assert.Equal(_Octopuses, HeroWorld.Live<Pirate_OctopusHead>().Count);
        // One tentacle for each of the two enemies on the field.
        Assert.Equal(2 * _Octopuses, HeroWorld.Live<Pirate_OctopusTentacle>().Count);
    }

    [Fact]
    public void A_tentacle_comes_up_beside_its_enemy_strikes_it_at_its_attack_event_then_sinks_and_an_early_death_costs_nothing()
    {
        var hero = Boot(_WithBase: false);
        var fort = Fort(hero, 1);
        fort.EnableBaseEffect();
        var enemy = m_World.Still(new Vector3(2f, 3f, 0f));
        var dying = m_World.Still(new Vector3(-2f, 3f, 0f));
        // With a goal of 1 a single coin fills the charge and calls the octopus at once.
        fort.OnLapCoinCollected(1);
        var tentacles = HeroWorld.Live<Pirate_OctopusTentacle>();
        Assert.Equal(2, tentacles.Count);
        var mine = tentacles.Single(t => t.m_Enemy.Is(enemy));
        // The tentacle may come up on either side of its enemy, so the distance is checked without
        // its sign. The scale then shows the facing: positive when the tentacle stands to the left
        // of the enemy, negative when to the right.
        Assert.Equal(mine.m_XOffset, MathF.Abs(mine.transform.position.X - 2f), 3);
        Assert.Equal(mine.transform.position.X < 2f ? 1f : -1f, MathF.Sign(mine.transform.localScale.X));
        // Killed before its tentacle can strike. That tentacle must still sink and go, or the wait
        // near the end would not see the scene empty.
        dying.Die();
        // Runs two frames past the rise, which must not hurt by itself.
        m_World.host.RunFrames((int)(mine.m_SpawnDuration * 60f) + 2);
        Assert.Equal(0f, enemy.Lost());
        m_World.host.RunUntil(() => mine.HasStruck(), 120);
        Assert.Equal(10f * mine.m_DamageFactor, enemy.Lost(), 3);
        m_World.host.RunUntil(() => HeroWorld.Live<Pirate_OctopusTentacle>().Count == 0 && HeroWorld.Live<Pirate_OctopusHead>().Count == 0, 600);
        // Unchanged since the strike, so a tentacle hits once and sinking does no damage.
        Assert.Equal(10f * mine.m_DamageFactor, enemy.Lost(), 3);
    }
}
