/*
 * Tests the Dandy's cards: the order of the suits, the timing of throws, the card fury spell, what
 * each suit does on a hit, and two of the hero's blocks. Boot builds the world with a fixed damage
 * and no critical chance of the hero's own. Cards are then thrown through the hero, created
 * directly with a chosen suit, or sent by a spell or block, and found again among the live
 * damagers by Cards. Where the order of throws matters, Watch runs the frames and notes each new
 * card's suit.
 */
using System.Numerics;
using Wendhold.Engine;

using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

public class DandyTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// A life of 1000 against cards of about 10 damage keeps the enemies standing through a test,
    /// and without speed they hold the positions the expected hits rest on.
    /// </summary>
    static readonly EnemyData Still = BattleWorld.Kind(life: 1000f, speed: 0f, range: 0.1f);

    /// <summary>
    /// Damage 10 is the base of the expected hits, and a critical chance of 0 leaves no random
    /// multiplier in them. The large base life is lowered only where healing is measured.
    /// </summary>
    Ally_Dandy Boot(float _BaseLife = 1e6f)
    {
        m_World.Boot(BattleWorld.Level(Still, 1), _BaseLife: _BaseLife);
        var hero = m_World.Hero<Ally_Dandy>("Dandy", new Vector3(0f, -6f, 0f));
        hero.ApplyStatModifier(Constants.c_StatDamage, 10f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritChance, 0f, ModifierType.OVERRIDE);
        return hero;
    }

    static string Suit(Behaviour _Card) => _Card switch
    {
        CombatDamager_CardHeart => "heart",
        CombatDamager_CardClover => "clover",
        CombatDamager_CardSpade => "spade",
        CombatDamager_CardDiamond => "diamond",
        _ => "?",
    };

    /// <summary>
    /// The spade is asked for by its own type, as it is handled apart from the cards that are a
    /// CombatDamager_Card. The list is a snapshot, so it can be compared with a later one.
    /// </summary>
    static List<CombatDamager> Cards() => HeroWorld.Live<CombatDamager>()
        .Where(c => c is CombatDamager_Card or CombatDamager_CardSpade).ToList();

    [Fact]
    public void Cards_are_thrown_heart_clover_spade_diamond_heart_and_no_enemy_sends_none_nor_moves_the_suit()
    {
        var hero = Boot();
        var enemy = m_World.Spawn(Still, new Vector3(0f, 6f, 0f));
        var suits = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var before = Cards();
            hero.SendCard();
            // Single makes a throw that yields no card, or two, fail here. No frame runs between
            // throws, so earlier cards are still out and Except removes them.
            suits.Add(Suit(Cards().Except(before).Single()));
        }
        Assert.Equal(new[] { "heart", "clover", "spade", "diamond", "heart" }, suits);
        // The index names the suit to come: after five throws it has wrapped past the fourth suit
        // and stands at 1, clover.
        Assert.Equal(1, hero.GetCardIndex());
        // The only enemy dies, so the next SendCard has no target: neither the number of cards nor
        // the index may change.
        enemy.Die();
        int cards = Cards().Count;
        hero.SendCard();
        Assert.Equal(cards, Cards().Count);
        Assert.Equal(1, hero.GetCardIndex());
    }

    [Fact]
    public void In_a_wave_the_hero_throws_at_its_animation_event_and_the_second_card_follows_0_4_s_later()
    {
        var hero = Boot();
        // The long cooldown keeps a further regular throw out of the measured time, and a double
        // card chance of 1 makes the second card certain.
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardCooldown, 100f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Dandy.c_StatDoubleCardProba, 1f, ModifierType.OVERRIDE);
        m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        m_World.Fight();
        hero.Throw();
        m_World.Until(() => hero.GetCardIndex() == 1, 60, "the first card left at the throw event");
        float first = Time.time;
        m_World.Until(() => hero.GetCardIndex() == 2, 60, "the second card");
        // The index is read once per frame, so the 0.4 s can only be seen to within a frame or so;
        // the window allows for that.
        Assert.InRange(Time.time - first, 0.38f, 0.43f);
        Assert.Contains(Cards(), c => c is CombatDamager_CardClover);
    }

    /// <summary>The suits of the cards that appear while frames run, in the order they appear.</summary>
    List<string> Watch(int _Frames, Action? _Start = null)
    {
        // Cards already out are put in the set first, so only new ones are reported.
        var seen = new HashSet<CombatDamager>(Cards());
        var suits = new List<string>();
        void Look()
        {
            // Add returns false for a card already in the set, so this one call both filters and
            // remembers.
            foreach (var c in Cards().Where(c => seen.Add(c))) suits.Add(Suit(c));
        }
        _Start?.Invoke();
        // Looks once before any frame runs, to catch cards that _Start throws at once.
        Look();
        for (int i = 0; i < _Frames; i++)
        {
            m_World.host.RunFrames(1);
            Look();
        }
        return suits;
    }

    [Fact]
    public void The_card_fury_of_6_and_1_5_bonus_throws_8_cards_from_the_base_in_suit_order_then_clears_the_spell()
    {
        var hero = Boot();
        // 6 cards plus a bonus of 1.5 make 7.5, which comes out as 8: two full rounds of the four
        // suits.
        hero.ApplyStatModifier(Ally_Dandy.c_StatSpellBonusCardCount, 1.5f, ModifierType.OVERRIDE);
        var fury = new Spell_CardFury { m_Key = Ally_Dandy.c_SpellCardFury, m_CardCount = 6, m_CardAngle = 45f, m_CardDelay = 0.05f };
        var suits = Watch(60, () => hero.PlaySpell(fury));
        Assert.Equal(new[] { "heart", "clover", "spade", "diamond", "heart", "clover", "spade", "diamond" }, suits);
        Assert.False(hero.m_IsPlayingSpell);
        Assert.All(Cards(), c => Assert.True(c is CombatDamager_Card card ? card.IsFlyingStraight() : ((CombatDamager_CardSpade)c).IsFlying()));
    }

    [Fact]
    public void Clearing_the_spell_stops_the_fury_before_its_next_card()
    {
        var hero = Boot();
        var fury = new Spell_CardFury { m_Key = Ally_Dandy.c_SpellCardFury, m_CardCount = 12, m_CardAngle = 30f, m_CardDelay = 0.1f };
        // Three frames are shorter than the 0.1 s between cards, so only the first of the twelve
        // is out when the spell stops. The second Watch starts with that card as seen, so a single
        // suit in the list means no other followed.
        var suits = Watch(3, () => hero.PlaySpell(fury));
        hero.StopSpell();
        suits.AddRange(Watch(60));
        Assert.Single(suits);
        Assert.False(hero.IsPlayingCardFury());
    }

    [Fact]
    public void A_spell_card_that_touches_nothing_flies_until_its_timeout()
    {
        var hero = Boot();
        // Given a direction instead of an enemy, the card flies straight. It starts at the origin
        // along x, so its final x is the distance flown, speed times timeout, give or take half a
        // unit.
        hero.CreateCard(Ally_Dandy.c_Heart, Vector3.Zero, new Vector3(1f, 0f, 0f));
        var card = (CombatDamager_Card)Cards().Single();
        m_World.Until(() => !card.IsFlyingStraight(), 400, "timed out");
        Assert.InRange(card.transform.position.X, card.m_Speed * card.m_Timeout - 0.5f, card.m_Speed * card.m_Timeout + 0.5f);
    }

    /// <summary>
    /// The count is made whole, 1.5 giving 2, and a count of 0 still hurts the first enemy met.
    /// </summary>
    [Theory]
    // "CardSpadeTargetCount", enemies hurt out of five in its way
    [InlineData(3f, 3)]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 2)]
    public void A_spade_passes_through_its_target_count_and_vanishes_on_the_last(float _Count, int _Hurt)
    {
        var hero = Boot();
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardSpadeTargetCount, _Count, ModifierType.OVERRIDE);
        // The enemies stand at x = 3, 5, 7, 9 and 11 on the spade's path, so it meets them in list
        // order. The first _Hurt must be hit exactly once and the rest not at all.
        var line = Enumerable.Range(0, 5).Select(i => m_World.Spawn(Still, new Vector3(3f + 2f * i, 8f, 0f))).ToList();
        var hits = line.Select(HeroWorld.Hits).ToList();
        hero.CreateCard(Ally_Dandy.c_Spade, new Vector3(0f, 8f, 0f), new Vector3(1f, 0f, 0f));
        var spade = (CombatDamager_CardSpade)Cards().Single();
        m_World.Until(() => !spade.IsFlying(), 300, "the spade ended");
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < _Hurt ? 1 : 0), hits.Select(h => h.Count));
        Assert.True(Pools.IsParked(spade.gameObject));
    }

    [Fact]
    public void A_spade_with_the_confuse_feature_confuses_what_it_hurts()
    {
        var hero = Boot();
        hero.EnableFeature(Ally_Dandy.c_FeatureCardSpadeConfuse, new[] { 2f });
        var e = m_World.Spawn(Still, new Vector3(4f, 8f, 0f));
        hero.CreateCard(Ally_Dandy.c_Spade, new Vector3(0f, 8f, 0f), new Vector3(1f, 0f, 0f));
        m_World.Until(() => e.HasConfuse(), 120, "confused");
    }

    [Fact]
    public void A_heart_whose_target_died_in_flight_still_heals_and_a_diamond_still_may_pay()
    {
        // The base has 200 life and is set down to 100 to leave room for healing. The heart gives
        // 0.1 of the full 200, not of what is left, so 120 is expected.
        var hero = Boot(_BaseLife: 200f);
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardHeartHealFactor, 0.1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardDiamondCoinProba, 1f, ModifierType.OVERRIDE);
        var mainBase = m_World.mainBase!;
        mainBase.ApplyStatModifier(Constants.c_StatLife, 100f, ModifierType.OVERRIDE);
        var e = m_World.Spawn(Still, new Vector3(0f, 10f, 0f));
        int coins = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel);
        hero.CreateCard(Ally_Dandy.c_Heart, hero.transform.position, e);
        hero.CreateCard(Ally_Dandy.c_Diamond, hero.transform.position, e);
        // The enemy dies before any frame has run, so both cards are still on their way and land
        // without a living target.
        e.Die();
        m_World.Until(() => Cards().Count == 0, 200, "both cards landed");
        Assert.Equal(120f, mainBase.GetStat(Constants.c_StatLife), 3);
        Assert.Equal(coins + 1, CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel));
    }

    [Fact]
    public void A_clover_blast_hurts_every_enemy_in_its_radius_the_target_included_each_once()
    {
        var hero = Boot();
        // The enemies are 0, 1.5 and 2.5 from the point of impact, so a radius of 2 takes in the
        // first two. The target gets a single hit of 10 x 0.5 = 5: the blast, with no separate hit
        // from the card itself.
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardCloverAOERadius, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardCloverAOEDamageFactor, 0.5f, ModifierType.OVERRIDE);
        var target = m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        var near = m_World.Spawn(Still, new Vector3(1.5f, 8f, 0f));
        var far = m_World.Spawn(Still, new Vector3(2.5f, 8f, 0f));
        var hits = new[] { target, near, far }.Select(HeroWorld.Hits).ToArray();
        hero.CreateCard(Ally_Dandy.c_Clover, hero.transform.position, target);
        m_World.Until(() => Cards().Count == 0, 200, "landed");
        Assert.Equal(new[] { 1, 1, 0 }, hits.Select(h => h.Count));
        Assert.Equal(5f, hits[0][0].damage, 3);
    }

    [Fact]
    public void A_diamond_hit_is_critical_by_its_own_chance_without_the_heros_multiplier()
    {
        var hero = Boot();
        // Boot left the hero's own critical chance at 0, so a critical hit here can only come from
        // the diamond's chance of 1.
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardDiamondCritProba, 1f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Ally_Dandy.c_StatCardDiamondDamageFactor, 2f, ModifierType.OVERRIDE);
        hero.ApplyStatModifier(Constants.c_StatCritDamage, 3f, ModifierType.OVERRIDE);
        var e = m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        // The card is taken from the pool and Hit is called by hand, so the damage and the effect
        // can be checked at once, without a flight.
        var card = Pools.Spawn(DandyEffects.c_CardDiamond, e.transform.position)!.GetComponent<CombatDamager_CardDiamond>()!;
        card.Init(hero, false);
        var hits = HeroWorld.Hits(e);
        // Effects made less those parked are the ones now showing, so the count also rises when a
        // parked one is used again.
        int LiveCrits() => Pools.MadeCount(EnemyEffects.c_CritFX) - Pools.ParkedCount(EnemyEffects.c_CritFX);
        int crits = LiveCrits();
        card.Hit(e.transform.position, e);
        Assert.Equal(20f, hits.Single().damage, 3);   // 10 x 2, not x 3
        Assert.Equal(crits + 1, LiveCrits());          // shown as critical
    }

    [Fact]
    public void The_joker_block_sends_cards_of_the_coming_suit_without_moving_it_on()
    {
        var hero = Boot();
        m_World.Spawn(Still, new Vector3(0f, 8f, 0f));
        m_World.Spawn(Still, new Vector3(3f, 8f, 0f));
        hero.SendCard();                                                   // the next suit is clover
        m_World.Until(() => Cards().Count == 0, 200, "the heart landed");
        var joker = m_World.Block<Block_Dandy_JokerCard>("Block_Dandy_JokerCard");
        joker.ApplyStatModifier(Constants.c_StatBulletCount, 3f, ModifierType.OVERRIDE);
        // Three cards of one suit, with the index still at clover afterwards, show that the block
        // reads the hero's index but does not advance it.
        var suits = Watch(20, () => joker.Fire(hero));
        Assert.Equal(new[] { "clover", "clover", "clover" }, suits);
        Assert.Equal(Ally_Dandy.c_Clover, hero.GetCardIndex());
    }

    [Fact]
    public void Sleight_of_hand_fills_the_spell_gauge_by_its_share()
    {
        var hero = Boot();
        var manager = AllyManager.Instance!;
        // The gauge is emptied first, since the check compares its whole value with what the block
        // adds: 0.1 of the spell's load duration.
        manager.ResetSpell();
        var block = m_World.Block<Block_Dandy_SleightOfHand>("Block_Dandy_SleightOfHand");
        block.ApplyStatModifier(Block_Dandy_SleightOfHand.c_StatSpellCooldownPercent, 0.1f, ModifierType.OVERRIDE);
        block.Fire(hero);
        Assert.Equal(0.1f * manager.m_SelectedAlly!.m_Spell!.m_LoadDuration, manager.m_SpellTime, 3);
    }
}
