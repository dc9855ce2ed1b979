/*
 * Selects hero cards one at a time through CardManager and checks that each puts its feature or
 * stat on the object named in its row. A row boots a level with a base, creates the hero, sets up
 * the deck, and only then selects the card, which must also be in that hero's own list. The holder
 * is then looked up from its string: the hero, the base, or a block's data.
 */
using System.Numerics;
using Wendhold.Game.Tests.Battle;

namespace Wendhold.Game.Tests.Heroes;

/// <summary>The heroes' cards that turn their features on reach the holder that reads the feature.</summary>
public class HeroCardTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    [Theory]
    // hero, card, holder ("hero", "base" or a block key), feature or stat it gives
    [InlineData("Knight", "Knight_LastStand", "hero", Ally_Knight.c_FeaturePowerBelowLife)]
    [InlineData("Knight", "Knight_Ember", "hero", Ally_Knight.c_StatBurningShieldDamageFactor)]
    [InlineData("Knight", "Knight_SecondWind", "hero", Ally_Knight.c_StatRegenLifeOnKillFactor)]
    [InlineData("Knight", "Knight_Aftershock", "Block_Knight_Stomp", Block_Knight_Stomp.c_FeatureStompWithConfuse)]
    [InlineData("Knight", "Knight_Lodestone", "Block_Knight_SwordThrow", Block_Knight_SwordThrow.c_FeatureMagneticBoomerang)]
    [InlineData("Knight", "Knight_IronHeart", "base", MainBase_Knight.c_FeatureExtraLifeGivesArmor)]
    [InlineData("Knight", "Knight_Thorns", "base", MainBase.c_FeatureArmorMakesDamage)]
    [InlineData("Mage", "Mage_Mending", "hero", Ally_Mage.c_FeatureHealOrbs)]
    [InlineData("Mage", "Mage_Rime", "hero", Ally_Mage.c_FeatureFrostOrbs)]
    [InlineData("Mage", "Mage_Shatter", "hero", Ally_Mage.c_FeatureDamageOnFreeze)]
    [InlineData("Mage", "Mage_Splinter", "hero", Ally_Mage.c_FeatureSplitPiercingShot)]
    [InlineData("Mage", "Mage_Resonance", "hero", Ally_Mage.c_FeatureWaveRadiusUpInWave)]
    [InlineData("Mage", "Mage_Wildfire", "Block_Mage_AOEShot", Block_Mage_AOEShot.c_FeatureWaveWithBurn)]
    [InlineData("Mage", "Mage_Surge", "hero", Ally_Mage.c_StatDamagePerLapFactor)]
    [InlineData("Mage", "Mage_Insight", "hero", Ally_Mage.c_StatCritDamagePerLapFactor)]
    public void A_heros_card_gives_its_feature_to_what_reads_it_and_says_so_in_full(string _Hero, string _Card, string _Holder, string _Key)
    {
        // The callback adds both managers to the root during the boot, so their Instance is there
        // for the deck and card calls below.
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), true, 1000f, root =>
        {
            root.AddComponent<ChoiceManager>();
            root.AddComponent<CardManager>();
        });
        Ally hero = _Hero == "Knight"
            ? m_World.Hero<Ally_Knight>(_Hero, new Vector3(0f, -8f, 0f))
            : m_World.Hero<Ally_Mage>(_Hero, new Vector3(0f, -8f, 0f));
        ChoiceManager.Instance!.InitDeck();
        var card = (CardData_Basic)ContentDatabase.Current!.Get<CardData>(_Card)!;
        Assert.Contains(card, ContentDatabase.Current.Get<AllyData>(_Hero)!.m_Cards);
        // The block is placed before the card is selected, to show that the card also reaches a
        // block already on the track and not only its data.
        Block? placed = _Holder.StartsWith("Block_", StringComparison.Ordinal) ? m_World.Block<Block>(_Holder) : null;
        CardManager.Instance!.SelectCard(card);

        // For a block key the holder is the data held by ChoiceManager; the placed block is
        // checked separately.
        IStatModifier holder = _Holder switch
        {
            "hero" => hero,
            "base" => m_World.mainBase!,
            _ => ChoiceManager.Instance.GetBlockData(_Holder)!,
        };
        // A row's key may name a feature or a stat, so either one will do.
        Assert.True(holder.HasFeature(_Key) || holder.HasStat(_Key), _Card + " gave " + _Holder + " no " + _Key);
        if (placed is not null) Assert.True(placed.HasFeature(_Key), "the block already placed has it too");
        // A brace left in a text means that a placeholder was not filled with its value.
        foreach (var text in new[] { card.GetDesc(), card.GetDeckDesc(), card.GetUpgradeDesc(0) })
            Assert.DoesNotContain("{", text);
    }
}
