/*
 * Runs the Dandy's curse bullets, magician hat and voodoo doll in a live BattleWorld and checks
 * their effect on enemies, coins and pooled objects. A test starts with Boot, which needs to come
 * before any spawning and gives a hero whose damage is exactly 10 without crits, so hits can be
 * compared as plain numbers. Objects are then taken from Pools and played by hand, or fired by
 * their block, and the world is stepped until they land. xUnit builds a new instance for each
 * test, so m_World is not shared between them.
 */
using System.Numerics;
using Wendhold.Engine;

using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class DandyTricksTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// With no speed it stays where it is spawned, so distances in the tests hold until something
    /// moves it, and a million life outlasts hits of 10 or so.
    /// </summary>
    static readonly EnemyData Still = BattleWorld.Kind(life: 1e6f, speed: 0f, range: 0.1f);

    Ally_Dandy Boot()
    {
        m_World.Boot(BattleWorld.Level(Still, 1));
        var hero = m_World.Hero<Ally_Dandy>("Dandy", new Vector3(0f, -6f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0f, ModifierType.OVERRIDE);
        return hero;
    }

    /// <summary>
    /// The bullet starts at the origin instead of at the hero. Play only launches it: the outcome's
    /// effects are read after IsFlying turns false.
    /// </summary>
    CombatDamager_CurseBullet Bullet(Ally _Hero, Enemy _Target)
    {
        var bullet = Pools.Spawn(DandyEffects.c_CurseBullet, Vector3.Zero)!.GetComponent<CombatDamager_CurseBullet>()!;
        bullet.Play(_Hero, _Target);
        return bullet;
    }

    [Fact]
    public void Each_of_the_nine_curse_outcomes_comes_about_one_time_in_nine_and_the_coin_pays_on_a_dead_target()
    {
        var hero = Boot();
        // A fixed seed repeats the same draws on each run, so the range check on the counts does
        // not fail now and then by chance.
        Rand.InitState(19);
        var target = m_World.Spawn(Still, new Vector3(0f, 1f, 0f));
        int coins = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
        const int n = 1800;
        var bullets = Enumerable.Range(0, n).Select(_ => Bullet(hero, target)).ToList();
        Assert.All(bullets, b => Assert.Equal(Vector3.Zero, b.transform.position));   // from the base
        m_World.Until(() => bullets.All(b => !b.IsFlying()), 60, "every bullet landed");
        // 1800 draws over nine outcomes give 200 each with a standard deviation of about 13, so
        // 150 to 250 leaves nearly four deviations either way.
        var counts = Enumerable.Range(0, 9).Select(k => bullets.Count(b => b.m_Outcome == k)).ToArray();
        Assert.All(counts, c => Assert.InRange(c, 150, 250));                           // 200 each expected
        // The seven effects must be on the target at the same moment, so none may have ended or
        // pushed out another by the time the last bullet lands.
        Assert.True(target.HasBurn() && target.HasPoison() && target.HasConfuse() && target.HasFear()
            && target.HasFreeze() && target.HasPossession() && target.HasSlow());
        Assert.Equal(coins + counts[CombatDamager_CurseBullet.c_Coin], CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel));

        // On a target dead on arrival only the coin comes about.
        var dead = m_World.Spawn(Still, new Vector3(1f, 1f, 0f));
        // Read again because the first 1800 bullets have already paid their coins.
        coins = CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel);
        var late = Enumerable.Range(0, 90).Select(_ => Bullet(hero, dead)).ToList();
        // The target dies after the launch and before any frame runs, so these bullets set out at
        // a living enemy and arrive at a dead one.
        dead.Die();
        m_World.Until(() => late.All(b => !b.IsFlying()), 60, "landed on the dead");
        Assert.False(dead.HasBurn() || dead.HasPoison() || dead.HasSlow() || dead.HasPossession());
        Assert.Equal(coins + late.Count(b => b.m_Outcome == CombatDamager_CurseBullet.c_Coin), CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel));
        Assert.Equal(0, Pools.MadeCount(DandyEffects.c_HatHitFX));
    }

    [Fact]
    public void The_possession_outcome_passes_the_template_sub_damage_as_it_is()
    {
        var hero = Boot();
        var target = m_World.Spawn(Still, new Vector3(0f, 3f, 0f));
        var bullet = Bullet(hero, target);
        bullet.m_PossessSubDamageFactor = 3f;
        bullet.m_PossessDamageFactor = 2f;
        // Apply picks the outcome by hand, with no flight or random draw. With the hero's damage
        // at 10, a scaled sub damage would read 30 instead of 3.
        bullet.Apply(CombatDamager_CurseBullet.c_Possess, target);
        var possession = ((EnemyRegular)target).GetEffect<Effect_Possession>()!;
        Assert.Equal(3f, possession.m_SubDamage);                         // not 3 x the hero's damage
        Assert.Equal(bullet.m_PossessTargetCount, possession.m_TargetCount);
    }

    (Block_Dandy_MagicianHat block, CombatDamager_MagicianHat hat) Hat(Ally _Hero, Enemy _Target, int _Slot = 0)
    {
        var block = m_World.Block<Block_Dandy_MagicianHat>("Block_Dandy_MagicianHat", _Slot);
        var hat = Pools.Spawn(DandyEffects.c_MagicianHat, block.transform.position)!.GetComponent<CombatDamager_MagicianHat>()!;
        // An enemy nearer than 3 is moved out to 10; one already beyond 3 stays where it is.
        hat.m_TeleportMinDistance = 3f;
        hat.m_TeleportMaxDistance = 10f;
        return (block, hat);
    }

    [Fact]
    public void The_hat_sends_an_enemy_at_1_to_10_on_the_same_ray_then_slows_hurts_and_shoots_two_cards_there()
    {
        var hero = Boot();
        // One unit from the origin, under the minimum of 3, so it goes to ten times the same
        // direction: (6, 8).
        var e = m_World.Spawn(Still, new Vector3(0.6f, 0.8f, 0f));
        var hits = HeroWorld.Hits(e);
        var (block, hat) = Hat(hero, e);
        block.ApplyStatModifier(Block_Dandy_MagicianHat.c_StatCardCount, 2f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatDamageFactor, 0.5f, ModifierType.OVERRIDE);
        block.EnableFeature(Block_Dandy_MagicianHat.c_FeatureMagicianHatSlow, new[] { 2f, 0.5f });
        // Remembered to show that the hat's two cards do not advance the hero's own card index.
        int suit = hero.GetCardIndex();
        hat.Play(hero, block, e);
        // The checks follow directly on the arrival, while the two cards are still in the air.
        // Once they landed they would add hits and leave the live list.
        m_World.Until(() => !hat.IsFlying(), 200, "the hat arrived");
        Assert.Equal(6f, e.transform.position.X, 3);
        Assert.Equal(8f, e.transform.position.Y, 3);
        Assert.True(e.HasSlow());
        Assert.Equal((DamageSourceType.MISC, 15f), hits.Single());        // 10 x (1 + 0.5), directly
        var cards = HeroWorld.Live<CombatDamager_Card>();
        Assert.Equal(2, cards.Count);
        Assert.All(cards, c => Assert.IsType<CombatDamager_CardHeart>(c));
        Assert.Equal(suit, hero.GetCardIndex());
    }

    [Fact]
    public void A_hat_without_damage_factor_deals_none_and_one_whose_own_hit_kills_shoots_no_card()
    {
        var hero = Boot();
        var e = m_World.Spawn(Still, new Vector3(0f, 6f, 0f));
        var hits = HeroWorld.Hits(e);
        var (block, hat) = Hat(hero, e);
        // A missing stat differs from a zero one: without it the hat does no damage, while a
        // factor of 0 still deals 10 x (1 + 0) = 10, as the second half of the test uses.
        block.m_Stats!.Remove(Constants.c_StatDamageFactor);
        block.ApplyStatModifier(Block_Dandy_MagicianHat.c_StatCardCount, 2f, ModifierType.OVERRIDE);
        hat.Play(hero, block, e);
        m_World.Until(() => !hat.IsFlying(), 200, "arrived");
        Assert.Empty(hits);
        Assert.Equal(6f, e.transform.position.Y, 3);                     // far enough: not moved
        Assert.Equal(2, HeroWorld.Live<CombatDamager_Card>().Count);

        // A life of 5 is less than the hat's hit of 10, so the target is dead before the cards
        // would be shot.
        var weak = m_World.Spawn(BattleWorld.Kind(life: 5f, speed: 0f, range: 0.1f), new Vector3(4f, 6f, 0f));
        var (block2, hat2) = Hat(hero, weak, 1);
        block2.ApplyStatModifier(Block_Dandy_MagicianHat.c_StatCardCount, 2f, ModifierType.OVERRIDE);
        block2.ApplyStatModifier(Constants.c_StatDamageFactor, 0f, ModifierType.OVERRIDE);
        // The first hat's cards have to be gone, or the final check for no live cards would count
        // them.
        m_World.Until(() => HeroWorld.Live<CombatDamager_Card>().Count == 0, 200, "the first hat's cards landed");
        hat2.Play(hero, block2, weak);
        m_World.Until(() => !hat2.IsFlying(), 200, "arrived");
        Assert.False(weak.IsAlive());
        Assert.Empty(HeroWorld.Live<CombatDamager_Card>());
    }

    [Fact]
    public void A_doll_possesses_its_target_and_chains_of_limit_3_never_revisit_and_are_pooled_once_stopped()
    {
        var hero = Boot();
        var a = m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        // Four enemies in a row beside the possessed one, so a chain of three links can finish
        // without visiting any enemy twice.
        var others = new[] { 2f, 4f, 6f, 8f }.Select(x => m_World.Spawn(Still, new Vector3(x, 8f, 0f))).ToArray();
        var block = m_World.Block<Block_Dandy_VoodooDoll>("Block_Dandy_VoodooDoll");
        block.ApplyStatModifier(Block_Dandy_VoodooDoll.c_StatPossessTargetCount, 3f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Dandy_VoodooDoll.c_StatPossessDuration, 30f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Dandy_VoodooDoll.c_StatPossessDamageFactor, 2f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Block_Dandy_VoodooDoll.c_StatPossessSubDamageFactor, 0.25f, ModifierType.OVERRIDE);
        block.ApplyStatModifier(Constants.c_StatBulletCount, 1f, ModifierType.OVERRIDE);
        // The block's volley goes to the enemy nearest the block; aim the doll at a by hand instead.
        var doll = Pools.Spawn(DandyEffects.c_VoodooDoll, block.transform.position)!.GetComponent<CombatDamager_VoodooDoll>()!;
        doll.Play(hero, block, a);
        Assert.Equal(5f, doll.m_SubDamage, 3);                             // 10 x 2 x 0.25
        m_World.Until(() => a.HasPossession(), 200, "possessed");

        // Recording starts after the doll has landed, with index 0 for the possessed enemy and 1
        // to 4 for the others. ToArray makes each recorder once; a lazy query would call Hits
        // again at every read.
        var chainHits = new[] { a }.Concat(others).Select(HeroWorld.Hits).ToArray();
        // Any hit on the possessed enemy sets off the chains. This one comes from the hero, so
        // counting only the ENEMY source below keeps it apart from the links' damage.
        hero.MakeDamage(a, 1f, false);
        Assert.Equal(4, HeroWorld.Live<VoodooDoll_Chain>().Count);         // one towards each other enemy
        m_World.Until(() => HeroWorld.Live<VoodooDoll_Chain>().Count == 0, 300, "every chain stopped");
        int Links(int i) => chainHits[i].Count(h => h.source == DamageSourceType.ENEMY);
        Assert.Equal(0, Links(0));                                         // never back to the possessed enemy
        Assert.Equal(12, Enumerable.Range(1, 4).Sum(Links));               // four chains of three links
        // An enemy is hit at least once, by the chain that starts towards it, and at most once by
        // each of the four chains.
        Assert.All(Enumerable.Range(1, 4), i => Assert.InRange(Links(i), 1, 4));
        Assert.All(chainHits.Skip(1).SelectMany(h => h).Where(h => h.source == DamageSourceType.ENEMY), h => Assert.Equal(5f, h.damage));
        m_World.host.RunFrames(60);
        Assert.Empty(HeroWorld.Live<VoodooDoll_Link>());                  // links finished and went back too
    }

    [Fact]
    public void The_hat_and_doll_blocks_fire_volleys_of_their_objects()
    {
        var hero = Boot();
        m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        var hat = m_World.Block<Block_Dandy_MagicianHat>("Block_Dandy_MagicianHat", 0);
        var doll = m_World.Block<Block_Dandy_VoodooDoll>("Block_Dandy_VoodooDoll", 1);
        hat.ApplyStatModifier(Constants.c_StatBulletCount, 2f, ModifierType.OVERRIDE);
        hat.Fire(hero);
        doll.Fire(hero);
        // Six frames are enough for both hats of the volley to be out and too few for any to have
        // landed. The doll block keeps its own bullet count, which gives one.
        m_World.host.RunFrames(6);
        Assert.Equal(2, HeroWorld.Live<CombatDamager_MagicianHat>().Count);
        Assert.Single(HeroWorld.Live<CombatDamager_VoodooDoll>());
    }
}
