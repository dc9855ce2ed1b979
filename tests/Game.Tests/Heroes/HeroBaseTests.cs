/*
 * Drives the Knight's keep, the Mage's tower and the big orb directly and checks the state they
 * hold between calls. The shield and armour tests and the spikes test get their base from Keep,
 * which boots a level with a base in it; the others boot without one and instantiate what they
 * need from a template. Base effects stay off until EnableBaseEffect, so the shield and orb charge
 * are tried both before and after that call. Growth, timeouts and shrinking are timed by counting
 * frames at 60 a second.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>The hero bases: the Knight's keep (shield, spikes, armour from healing) and the Mage's tower (big orb).</summary>
public class HeroBaseTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// _Life is the base's full life, which the shield's size and the healing cap are measured
    /// against. IsType wants the exact class, so a plain MainBase fails here.
    /// </summary>
    MainBase_Knight Keep(float _Life = 100f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), true, _Life);
        return Assert.IsType<MainBase_Knight>(m_World.mainBase);
    }

    [Fact]
    public void Every_hero_base_template_carries_its_class_and_the_rest_the_plain_base()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), false);
        Assert.Equal(AllyTemplates.heroClasses.Select(MainBaseTemplates.TemplateOf), MainBaseTemplates.names);
        foreach (var template in MainBaseTemplates.names)
        {
            var go = Objects.Instantiate(template, Vector3.Zero)!;
            var mainBase = go.GetComponent<MainBase>()!;
            // The null arm leaves the class unchecked for the other templates, which must still
            // carry a MainBase with a life bar.
            var expected = template switch { "MainBase_Knight" => typeof(MainBase_Knight), "MainBase_Mage" => typeof(MainBase_Mage), _ => null };
            if (expected is not null) Assert.IsType(expected, mainBase);
            Assert.NotNull(mainBase.m_LifeBar);
        }
    }

    [Fact]
    public void The_knights_shield_rises_once_after_the_hit_that_takes_the_keep_below_its_threshold_and_then_takes_every_hit()
    {
        var keep = Keep();
        // This leaves 20 of 100, well below the threshold, so only the disabled effect keeps the
        // shield down.
        keep.TakeDamage(DamageSourceType.ENEMY, 80f);
        Assert.False(keep.HasProtection());                                           // the base effect is off
        // Life goes back to full so that the threshold is crossed afresh with the effect on: 100 -
        // 60 = 40, then 40 - 15 = 25.
        keep.ApplyStatModifier(Constants.c_StatLife, 100f, ModifierType.OVERRIDE);
        keep.EnableBaseEffect();

        keep.TakeDamage(DamageSourceType.ENEMY, 60f);
        Assert.False(keep.HasProtection());                                           // 40% left: above 30%
        keep.TakeDamage(DamageSourceType.ENEMY, 15f);
        Assert.Equal(25f, keep.GetStat(Constants.c_StatLife));                        // the hit itself reached the keep
        Assert.True(keep.HasProtection());
        var shield = keep.m_Protection!;
        // The shield's life is a share of the keep's full 100, not of the 25 it has left.
        Assert.Equal(100f * shield.m_LifeFactor, shield.m_Life, 3);

        keep.TakeDamage(DamageSourceType.ENEMY, 10f);
        Assert.Equal(25f, keep.GetStat(Constants.c_StatLife));
        Assert.Equal(100f * shield.m_LifeFactor - 10f, shield.m_Life, 3);
        Assert.True(shield.IsHitPlaying());
        keep.TakeDamage(DamageSourceType.ENEMY, 500f);                                 // breaks it: the rest is lost
        Assert.Equal(25f, keep.GetStat(Constants.c_StatLife));
        // The broken shield is looked for only after a frame has run.
        m_World.host.RunFrames(1);
        Assert.False(keep.HasProtection());

        // Life is still under the threshold, so a shield that could rise again would do so on this
        // hit.
        keep.TakeDamage(DamageSourceType.ENEMY, 10f);
        Assert.Equal(15f, keep.GetStat(Constants.c_StatLife));
        Assert.False(keep.HasProtection());                                           // once a run
    }

    [Theory]
    // life before, heal, armour after, life after (of 200, p0 = 0.5)
    [InlineData(190f, 30f, 10f, 200f)]
    [InlineData(150f, 30f, 0f, 180f)]
    [InlineData(200f, 20f, 10f, 200f)]
    public void With_extra_life_gives_armor_healing_beyond_full_becomes_armour(float _Life, float _Heal, float _Armor, float _After)
    {
        var keep = Keep(200f);
        // Life is set before the feature is enabled, so this step cannot itself count as healing.
        keep.ApplyStatModifier(Constants.c_StatLife, _Life, ModifierType.OVERRIDE);
        keep.EnableFeature(MainBase_Knight.c_FeatureExtraLifeGivesArmor, new[] { 0.5f });
        // In the first row 190 + 30 passes the full 200 by 20, and half of that becomes 10 armour.
        // At 150 nothing overflows, and at 200 the whole heal of 20 does.
        keep.ApplyStatModifier(Constants.c_StatLife, _Heal, ModifierType.OFFSET);
        Assert.Equal(_Armor, keep.GetStat(Constants.c_StatArmor), 3);
        Assert.Equal(_After, keep.GetStat(Constants.c_StatLife), 3);
    }

    [Fact]
    public void The_spikes_rise_the_first_time_armour_makes_damage_and_not_again()
    {
        var keep = Keep();
        var spikes = keep.m_SpikesContainer!;
        Assert.False(spikes.activeSelf);
        keep.EnableFeature(MainBase.c_FeatureArmorMakesDamage, new[] { 0.5f });
        Assert.True(spikes.activeSelf);
        m_World.host.RunFrames(2);
        Assert.True(spikes.transform.localScale.X < keep.m_SpikesScale.X);            // growing
        // The duration is in seconds, so it is turned into frames, with two spare for the last
        // step of the growth.
        m_World.host.RunFrames((int)(keep.m_SpikesDuration * 60f) + 2);
        Assert.Equal(keep.m_SpikesScale, spikes.transform.localScale);
        // The second call replaces the parameter, 0.5 by 0.8, but must not restart the growth. Two
        // frames in, a restarted growth would show a smaller scale, as it did above.
        keep.EnableFeature(MainBase.c_FeatureArmorMakesDamage, new[] { 0.8f });
        m_World.host.RunFrames(2);
        Assert.Equal(keep.m_SpikesScale, spikes.transform.localScale);                // no second growth
        Assert.Equal(0.8f, keep.GetFeature(MainBase.c_FeatureArmorMakesDamage)![0]);
    }

    [Fact]
    public void The_mages_fifth_offensive_firing_launches_a_big_orb_and_other_firings_do_not_count()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), false);
        var tower = (MainBase_Mage)Objects.Instantiate("MainBase_Mage", Vector3.Zero)!.GetComponent<MainBase>()!;
        // The level was booted without a base, so the tower is made the mode's base by hand.
        m_World.mode.m_MainBase = tower;
        var hero = m_World.Hero<Ally_Mage>("Mage", new Vector3(0f, -8f, 0f));
        var offensive = m_World.Block<Block_Mage_Fireball>("Block_Mage_Fireball", 0);
        var support = m_World.Block<Block_Coins>("Coins", 1);
        var defensive = m_World.Block<Block_Mage_FreezeBolt>("Block_Mage_FreezeBolt", 2);
        // One block of each type, checked first, so that a firing which adds no charge is down to
        // the block's type.
        Assert.Equal((BlockType.OFFENSIVE, BlockType.SUPPORT, BlockType.DEFENSIVE), (offensive.GetBlockData()!.m_Type, support.GetBlockData()!.m_Type, defensive.GetBlockData()!.m_Type));
        Assert.Equal(5, tower.m_TileChargeCount);

        // Triggers made before the effect is enabled are not saved up: the charge starts from 0
        // afterwards.
        offensive.Trigger(hero, true, Color.White);
        offensive.Trigger(hero, true, Color.White);
        Assert.Equal(0, tower.m_TileCharge);                                          // the base effect is off
        tower.EnableBaseEffect();
        Assert.NotNull(tower.m_ProgressBar);
        Assert.Equal(0f, tower.m_ProgressBar!.fillAmount);

        // One firing is as many triggers as the block's trigger count, a float stat rounded here.
        // The tower's charge goes up by one for the whole run.
        void FireAll(Block _Block)
        {
            int count = (int)MathF.Round(_Block.GetStat(Constants.c_StatTriggerCount));
            for (int i = 0; i < count; i++) _Block.Trigger(hero, true, Color.White);
        }
        for (int i = 0; i < 4; i++) FireAll(offensive);
        FireAll(support);
        FireAll(defensive);
        Assert.Equal(4, tower.m_TileCharge);
        // Four charges of the five needed fill the bar to 4 / 5 = 0.8. The fifth launches the orb
        // and sets the charge back to 0.
        Assert.Equal(0.8f, tower.m_ProgressBar.fillAmount, 4);
        Assert.Empty(HeroWorld.Live<Ally_Mage_BigOrb>());
        FireAll(offensive);
        Assert.Equal(0, tower.m_TileCharge);
        Assert.True(tower.m_ProgressBar.IsPulsing());
        var orb = HeroWorld.Live<Ally_Mage_BigOrb>().Single();
        Assert.Same(hero, orb.m_Ally);
        Assert.Equal(1f, orb.m_Direction.Length(), 4);
    }

    [Fact]
    public void A_big_orb_hurts_what_it_touches_bounces_until_its_timeout_then_shrinks_away_in_half_a_second()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), false);
        var hero = m_World.Hero<Ally_Mage>("Mage", new Vector3(0f, -8f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        // The factor adds to the base damage: 10 x (1 + 1) = 20, the loss expected below.
        hero.ApplyStatModifier(Ally_Mage.c_StatBigOrbDamageFactor, 1f, ModifierType.OVERRIDE);
        var orb = Objects.Instantiate(Ally_Mage_BigOrb.c_Template, Vector3.Zero)!.GetComponent<Ally_Mage_BigOrb>()!;
        var enemy = m_World.Still(new Vector3(12f, 12f, 0f));
        orb.Play(hero);
        // Set after Play, while the orb is already flying, to keep the test to about a second.
        orb.m_Timeout = 1f;
        // The enemy waits away from the orb until now, so the contact begins at a known frame.
        enemy.Teleport(orb.transform.position);
        m_World.host.RunFrames(2);
        Assert.Equal(20f, enemy.Lost(), 3);
        int frames = 0;
        m_World.host.RunUntil(() => { frames++; return orb.IsEnding(); }, 200);
        // One second is 60 frames, two of which have already run. The range leaves room for where
        // the count starts and ends.
        Assert.InRange(frames, 55, 62);
        // The play area is symmetric about the origin, so one corner bounds both sides. The small
        // margin absorbs float rounding.
        Assert.True(Math.Abs(orb.transform.position.X) <= orb.m_TopRightPoint.X + 1e-3f);
        Assert.True(Math.Abs(orb.transform.position.Y) <= orb.m_TopRightPoint.Y + 1e-3f);
        frames = 0;
        m_World.host.RunUntil(() => { frames++; return !orb.exists; }, 200);
        Assert.InRange(frames, 29, 34);
    }
}
