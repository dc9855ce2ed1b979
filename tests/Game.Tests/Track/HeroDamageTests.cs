/*
 * Checks the damage a hero's MakeDamage deals and the life rules of the enemy that takes it. Each
 * test makes a hero and a target by hand, sets the stats it needs and then reads the hits that
 * TargetEnemy has recorded or the life that is left. No main base and no enemy manager exist here,
 * so the factors depend on the hero's and the enemy's stats alone.
 */
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class HeroDamageTests
{
    public HeroDamageTests()
    {
        Runtime.Reset(11);
        SceneManagers.LeaveOut(typeof(AllyManager), typeof(GameManager), typeof(EnemyManager)); // a hero's hits, out of any run
    }

    static PlainHero Hero()
    {
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        return hero;
    }

    /// <summary>
    /// The total is set before the life because life is held to the total; the other way round, the
    /// life would be set against a total not yet given.
    /// </summary>
    static TargetEnemy Target(float life = 100f, float total = 100f)
    {
        TargetEnemy enemy = null!;
        Objects.Create("Enemy", null, go => enemy = go.AddComponent<TargetEnemy>());
        enemy.ApplyStatModifier(Constants.c_StatTotalLife, total, ModifierType.OVERRIDE);
        enemy.ApplyStatModifier(Constants.c_StatLife, life, ModifierType.OVERRIDE);
        // Nothing here starts the enemy, so the flags that mark it as playing and alive are set
        // directly.
        enemy.m_IsPlaying = true;
        enemy.m_IsAlive = true;
        return enemy;
    }

    [Theory]
    // crit chance, crit damage, passed-in critical, expected damage, expected critical
    [InlineData(0f, 2f, true, 10f, true)]     // passed in critical: kept, not multiplied again
    [InlineData(1.5f, 2f, true, 10f, true)]   // even with a sure crit roll
    [InlineData(1.5f, 2f, false, 20f, true)]  // "CritDamage" multiplies: 10 x 2, not 10 x (1 + 2)
    [InlineData(1.5f, 0.5f, false, 5f, true)]
    [InlineData(-1f, 2f, false, 10f, false)]  // never below
    public void Critical_hits(float chance, float critDamage, bool passedCritical, float damage, bool critical)
    {
        var hero = Hero();
        hero.ApplyStatModifier(Constants.c_StatCritChance, chance, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritDamage, critDamage, ModifierType.OVERRIDE);
        var enemy = Target();
        hero.MakeDamage(enemy, 10f, passedCritical);
        // Single also shows that one call of MakeDamage makes one hit, with no separate hit for
        // the critical part.
        Assert.Equal((DamageSourceType.ALLY, damage, critical), Assert.Single(enemy.hits));
    }

    [Fact]
    public void No_crit_chance_stat_no_roll()
    {
        var hero = Hero();
        hero.ApplyTempStatModifier(Constants.c_StatCritChance, 1, 5f, ModifierType.OFFSET, false, 0f); // temporary only: "has" is false
        hero.ApplyStatModifier(Constants.c_StatCritDamage, 3f, ModifierType.OVERRIDE);
        var enemy = Target();
        hero.MakeDamage(enemy, 10f, false);
        // A roll with a chance of 5 would be sure to succeed and give 10 x 3 = 30. The plain 10
        // shows that the temporary stat alone brings no roll.
        Assert.Equal((DamageSourceType.ALLY, 10f, false), Assert.Single(enemy.hits));
    }

    [Theory]
    [InlineData(100f, 15f)]  // target at full life: x (1 + 0.5)
    [InlineData(99f, 10f)]
    public void Full_life_target_factor(float life, float expected)
    {
        var hero = Hero();
        hero.ApplyStatModifier(Ally.c_StatDamageFactorOnFullLife, 0.5f, ModifierType.OVERRIDE);
        var enemy = Target(life);
        hero.MakeDamage(enemy, 10f, false);
        // The factor asks for exactly full life before the hit: at 100 of 100 it gives 10 x 1.5 =
        // 15, at 99 the damage stays 10.
        Assert.Equal(expected, enemy.hits[0].damage, 4);
    }

    [Fact]
    public void Without_a_main_base_the_base_factors_are_skipped()
    {
        var hero = Hero();
        hero.ApplyStatModifier(Ally.c_StatDamageFactorWithFullLife, 1f, ModifierType.OVERRIDE);
        // Both factors would show if they were used: the first would double the hit, and a
        // threshold of 2 is above any share of life, so the second would triple it. The expected
        // 10 rules out both.
        hero.EnableFeature(Ally.c_FeatureDamageWithLowLife, new[] { 2f, 3f });
        var enemy = Target();
        hero.MakeDamage(enemy, 10f, false);
        Assert.Equal(10f, enemy.hits[0].damage);
    }

    [Fact]
    public void A_killing_hit_kills_and_dead_enemies_take_nothing()
    {
        var hero = Hero();
        var enemy = Target(5f);
        int deaths = 0;
        enemy.onDie += _ => deaths++;
        hero.MakeDamage(enemy, 10f, false);
        Assert.False(enemy.IsAlive());
        hero.MakeDamage(enemy, 10f, false);
        Assert.Equal(1, deaths);
        // Life is not stopped at zero by a hit: 5 - 10 = -5. A second hit that counted would have
        // left -15.
        Assert.Equal(-5f, enemy.GetStat(Constants.c_StatLife));
    }

    [Theory]
    // starting life, new total, expected life
    [InlineData(40f, 150f, 90f)]    // raising the total heals by the same amount
    [InlineData(80f, 50f, 30f)]     // lowering it takes the same amount
    [InlineData(80f, -20f, 0f)]     // a total pushed below zero leaves no life, it does not throw
    public void An_enemy_keeps_the_life_rules_when_its_total_changes(float life, float newTotal, float expected)
    {
        var enemy = Target(life);
        // Life moves by the change of the total, and not below zero: 40 + (150 - 100) = 90, 80 +
        // (50 - 100) = 30, and 80 + (-20 - 100) = -40 becomes 0.
        enemy.ApplyStatModifier(Constants.c_StatTotalLife, newTotal, ModifierType.OVERRIDE);
        Assert.Equal(expected, enemy.GetStat(Constants.c_StatLife));
        enemy.ApplyStatModifier(Constants.c_StatLife, 500f, ModifierType.OVERRIDE);
        // Life set above the total is cut to the total, which in the last case leaves -20.
        Assert.Equal(newTotal, enemy.GetStat(Constants.c_StatLife));
    }
}
