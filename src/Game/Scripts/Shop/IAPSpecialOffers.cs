/*
 * Describes, rolls and grants the six special offers. IAPSpecialOffers picks by product id which
 * offer to roll or whose discount, old price and default price to return, while each offer's
 * static class holds its constants and its grant. The gear and hero-unlock classes forward to an
 * offer object of a type shared by two products; the token-and-cards class derives its own from
 * HeroSpecialOffer. A roll chooses the content that a later grant hands out, so it has to come
 * first. The card-joker offer is fixed and keeps no state.
 */
namespace Wendhold.Game;

/// <summary>
/// The six special offers, drawn two a day into the special-offer slots: their products, discounts, reference old
/// prices and default prices, and the per-offer classes that roll their content, tell whether they may be drawn and
/// grant them.
/// </summary>
public static class IAPSpecialOffers
{
    /// <summary>
    /// Each offer class appends one digit, so the EPIC gear id ends in "specialoffer1". The ids
    /// must remain compile-time constants, because the switches below use them as case patterns.
    /// </summary>
    public const string c_Prefix = IAPCatalogue.c_Prefix + "specialoffer";

    /// <summary>
    /// IAPCatalogue adds this list to its own, so an offer left out here is unknown to IsKnown too.
    /// A new offer also needs a branch in the switches below; without one it silently gets no roll,
    /// no discount, an empty old price and a default price of 0.
    /// </summary>
    public static readonly string[] c_ProductIds =
    {
        IAPSpecialOfferGearEpic.c_ProductId, IAPSpecialOfferGearRare.c_ProductId, IAPSpecialOfferUnlockHeroLowLevel.c_ProductId,
        IAPSpecialOfferUnlockHeroHighLevel.c_ProductId, IAPSpecialOfferHeroTokenAndCards.c_ProductId, IAPSpecialOfferCardJoker.c_ProductId,
    };

    public static bool IsSpecialOffer(string _ProductId) => Array.IndexOf(c_ProductIds, _ProductId) >= 0;

    /// <summary>Rolls the content of an offer (the card-joker offer has none).</summary>
    public static void Roll(string _ProductId)
    {
        // The card-joker id and unknown ids match no case and leave everything as it was.
        switch (_ProductId)
        {
            case IAPSpecialOfferGearEpic.c_ProductId: IAPSpecialOfferGearEpic.Roll(); break;
            case IAPSpecialOfferGearRare.c_ProductId: IAPSpecialOfferGearRare.Roll(); break;
            case IAPSpecialOfferUnlockHeroLowLevel.c_ProductId: IAPSpecialOfferUnlockHeroLowLevel.Roll(); break;
            case IAPSpecialOfferUnlockHeroHighLevel.c_ProductId: IAPSpecialOfferUnlockHeroHighLevel.Roll(); break;
            case IAPSpecialOfferHeroTokenAndCards.c_ProductId: IAPSpecialOfferHeroTokenAndCards.Roll(); break;
        }
    }

    /// <summary>
    /// A fraction, not a percentage: the EPIC gear offer's 0.75 means 75 percent off, as from 59.99
    /// to 14.99. It is a constant of its own and is not computed from the prices, so a price change
    /// does not carry over to it.
    /// </summary>
    public static float GetPromo(string _ProductId) => _ProductId switch
    {
        IAPSpecialOfferGearEpic.c_ProductId => IAPSpecialOfferGearEpic.c_Promo,
        IAPSpecialOfferGearRare.c_ProductId => IAPSpecialOfferGearRare.c_Promo,
        IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.c_Promo,
        IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.c_Promo,
        IAPSpecialOfferHeroTokenAndCards.c_ProductId => IAPSpecialOfferHeroTokenAndCards.c_Promo,
        IAPSpecialOfferCardJoker.c_ProductId => IAPSpecialOfferCardJoker.c_Promo,
        _ => 0f,
    };

    /// <summary>
    /// The old price is ready-made text without a currency sign; an unknown id gives empty text.
    /// </summary>
    public static string GetUSOldPriceText(string _ProductId) => _ProductId switch
    {
        IAPSpecialOfferGearEpic.c_ProductId => IAPSpecialOfferGearEpic.c_USOldPrice,
        IAPSpecialOfferGearRare.c_ProductId => IAPSpecialOfferGearRare.c_USOldPrice,
        IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.c_USOldPrice,
        IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.c_USOldPrice,
        IAPSpecialOfferHeroTokenAndCards.c_ProductId => IAPSpecialOfferHeroTokenAndCards.c_USOldPrice,
        IAPSpecialOfferCardJoker.c_ProductId => IAPSpecialOfferCardJoker.c_USOldPrice,
        _ => "",
    };

    /// <summary>
    /// IAPCatalogue.GetDefaultPrice passes on each id that its earlier branches did not take, so
    /// the 0.0 here is also the catalogue's answer for an unknown product.
    /// </summary>
    public static double GetDefaultPrice(string _ProductId) => _ProductId switch
    {
        IAPSpecialOfferGearEpic.c_ProductId => IAPSpecialOfferGearEpic.c_DefaultPrice,
        IAPSpecialOfferGearRare.c_ProductId => IAPSpecialOfferGearRare.c_DefaultPrice,
        IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.c_DefaultPrice,
        IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.c_DefaultPrice,
        IAPSpecialOfferHeroTokenAndCards.c_ProductId => IAPSpecialOfferHeroTokenAndCards.c_DefaultPrice,
        IAPSpecialOfferCardJoker.c_ProductId => IAPSpecialOfferCardJoker.c_DefaultPrice,
        _ => 0.0,
    };
}

/// <summary>One EPIC item of every gear of the rolled set.</summary>
public static class IAPSpecialOfferGearEpic
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "1";
    public const float c_Promo = 0.75f;
    public const string c_USOldPrice = "59.99";
    public const double c_DefaultPrice = 14.99;
    /// <summary>
    /// The RARE offer uses the same type with its own id and rarity. Each class owns a separate
    /// object, so the two offers are rolled independently.
    /// </summary>
    public static readonly GearSpecialOffer s_Offer = new(c_ProductId, GearRarity.EPIC);

    public static bool IsElligible() => s_Offer.IsElligible();
    public static void Roll() => s_Offer.Roll();
    public static GearSet GetGearSet() => s_Offer.GetGearSet();
    public static (string name, string? icon, string desc) GetSetUI() => s_Offer.GetSetUI();
    public static void GiveRewards() => s_Offer.GiveRewards();
    public static double GetDefaultPrice() => c_DefaultPrice;
}

/// <summary>One RARE item of every gear of the rolled set.</summary>
public static class IAPSpecialOfferGearRare
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "2";
    public const float c_Promo = 0.8f;
    public const string c_USOldPrice = "39.99";
    public const double c_DefaultPrice = 7.99;
    public static readonly GearSpecialOffer s_Offer = new(c_ProductId, GearRarity.RARE);

    public static bool IsElligible() => s_Offer.IsElligible();
    public static void Roll() => s_Offer.Roll();
    public static GearSet GetGearSet() => s_Offer.GetGearSet();
    public static (string name, string? icon, string desc) GetSetUI() => s_Offer.GetSetUI();
    public static void GiveRewards() => s_Offer.GiveRewards();
    public static double GetDefaultPrice() => c_DefaultPrice;
}

/// <summary>Unlocks the rolled locked hero at level 4.</summary>
public static class IAPSpecialOfferUnlockHeroLowLevel
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "3";
    public const int c_UnlockLevel = 4;
    public const float c_Promo = 0.7f;
    public const string c_USOldPrice = "34.99";
    public const double c_DefaultPrice = 6.99;
    /// <summary>
    /// The id and the unlock level are all that this object is given to tell it apart from the
    /// level 6 offer; the rules for rolling and granting are in the shared type.
    /// </summary>
    public static readonly UnlockHeroSpecialOffer s_Offer = new(c_ProductId, c_UnlockLevel);

    public static bool IsElligible() => s_Offer.IsElligible();
    public static void Roll() => s_Offer.Roll();
    public static AllyData? GetAllyData() => s_Offer.GetAllyData();
    public static bool IsAvailable() => s_Offer.IsAvailable();
    public static (string name, string skeleton, string desc) GetAllyUI() => s_Offer.GetAllyUI();
    public static string? GetRewardIcon(string _Key) => s_Offer.GetRewardIcon(_Key);
    public static void GiveRewards() => s_Offer.GiveRewards();
    public static double GetDefaultPrice() => c_DefaultPrice;
}

/// <summary>Unlocks the rolled locked hero at level 6.</summary>
public static class IAPSpecialOfferUnlockHeroHighLevel
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "4";
    public const int c_UnlockLevel = 6;
    public const float c_Promo = 0.75f;
    public const string c_USOldPrice = "44.99";
    public const double c_DefaultPrice = 9.99;
    /// <summary>
    /// A second object of the same type, so the hero returned here is asked of this offer and not
    /// of the level 4 one.
    /// </summary>
    public static readonly UnlockHeroSpecialOffer s_Offer = new(c_ProductId, c_UnlockLevel);

    public static bool IsElligible() => s_Offer.IsElligible();
    public static void Roll() => s_Offer.Roll();
    public static AllyData? GetAllyData() => s_Offer.GetAllyData();
    public static bool IsAvailable() => s_Offer.IsAvailable();
    public static (string name, string skeleton, string desc) GetAllyUI() => s_Offer.GetAllyUI();
    public static string? GetRewardIcon(string _Key) => s_Offer.GetRewardIcon(_Key);
    public static void GiveRewards() => s_Offer.GiveRewards();
    public static double GetDefaultPrice() => c_DefaultPrice;
}

/// <summary>500 shards of the rolled owned hero and 1000 hero tokens.</summary>
public static class IAPSpecialOfferHeroTokenAndCards
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "5";
    public const int c_HeroCardCount = 500;
    public const int c_HeroTokenCount = 1000;
    public const float c_Promo = 0.7f;
    public const string c_USOldPrice = "25.99";
    public const double c_DefaultPrice = 7.99;
    public const string c_HeroCardsKey = "HeroCards";
    public const string c_HeroTokensKey = "HeroTokens";

    /// <summary>
    /// Adds the rule for which heroes may be drawn; the picked hero and its display data come from
    /// the base class.
    /// </summary>
    sealed class Offer : HeroSpecialOffer
    {
        public Offer() : base(c_ProductId) { }
        /// <summary>
        /// Built anew on each call, so IsElligible and Roll see unlocks and upgrades made in
        /// between.
        /// </summary>
        public static List<AllyData> Candidates()
        {
            var allies = Allies();
            var candidates = new List<AllyData>();
            // A hero must be owned and still below its maximum. Of three heroes, one locked and
            // one at maximum, only the third is a candidate.
            for (int i = 0; i < allies.Count; i++) if (allies[i].IsUnlocked() && !allies[i].IsMax()) candidates.Add(allies[i]);
            return candidates;
        }
        /// <summary>
        /// HeroesUnlocked is asked first, and when it is false the heroes are not scanned. Both
        /// conditions must hold: the feature open and at least one candidate.
        /// </summary>
        public bool IsElligible() => HeroesUnlocked() && Candidates().Count > 0;
        public void Roll() => RollAmong(Candidates());
    }

    static readonly Offer s_Offer = new();

    public static bool IsElligible() => s_Offer.IsElligible();
    public static void Roll() => s_Offer.Roll();
    public static AllyData? GetAllyData() => s_Offer.GetAllyData();
    public static (string name, string skeleton, string desc) GetAllyUI() => s_Offer.GetAllyUI();

    public static void GiveRewards()
    {
        // Clearing has to come before the registrations below, or it would wipe this grant's own
        // cards.
        IAPCatalogue.ClearRewards();
        // Without a rolled hero the shards and their card are skipped, but the tokens are still
        // credited and the screen still plays.
        if (GetAllyData() is { } hero)
        {
            // The setter takes a total, so the reward is added to the count already held: 120
            // shards become 620. The card below uses the same constant, so it shows what was
            // credited.
            hero.SetShardCount(hero.GetShardCount() + c_HeroCardCount);
            RewardManager.Instance.RegisterHeroShardReward(hero, c_HeroCardCount);
        }
        IAPCatalogue.EarnWithCard(GameCurrencyType.HeroToken, c_HeroTokenCount);
        // Comes after both shards and tokens have changed, so the refresh works with the final
        // amounts.
        AllyManager.Instance.RefreshUpgradeUI();
        IAPCatalogue.PlayRewards();
    }

    /// <summary>
    /// Formats the constants that GiveRewards credits, so changing an amount changes the text with
    /// it. The head-icon key has no amount and gives empty text.
    /// </summary>
    public static string GetRewardText(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.Digits(c_HeroCardCount),
        c_HeroTokensKey => IAPCatalogue.Digits(c_HeroTokenCount),
        _ => "",
    };

    /// <summary>
    /// Accepts one key more than GetRewardText: the head icon, which depends on the rolled hero and
    /// is therefore asked of the offer object.
    /// </summary>
    public static string? GetRewardIcon(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.HeroCardIcon(),
        c_HeroTokensKey => IAPCatalogue.CurrencyIcon(GameCurrencyType.HeroToken),
        HeroSpecialOffer.c_HeadIconKey => s_Offer.GetHeadIcon(),
        _ => null,
    };

    public static double GetDefaultPrice() => c_DefaultPrice;
}

/// <summary>150 card jokers.</summary>
public static class IAPSpecialOfferCardJoker
{
    public const string c_ProductId = IAPSpecialOffers.c_Prefix + "6";
    public const int c_CardJokerCount = 150;
    public const float c_Promo = 0.5f;
    public const string c_USOldPrice = "19.99";
    public const double c_DefaultPrice = 9.99;
    public const string c_CardJokersKey = "CardJokers";

    /// <summary>
    /// With nothing to roll there are no candidates to check; the unlocked cards feature is the
    /// sole condition.
    /// </summary>
    public static bool IsElligible() => XPManager.Instance.IsFeatureUnlocked(XPFeatureType.Cards);

    public static void GiveRewards()
    {
        // The order is fixed: clear old cards, credit and register the new one, then play what is
        // registered.
        IAPCatalogue.ClearRewards();
        IAPCatalogue.EarnWithCard(GameCurrencyType.CardJoker, c_CardJokerCount);
        IAPCatalogue.PlayRewards();
    }

    public static string GetRewardText(string _Key) => _Key == c_CardJokersKey ? IAPCatalogue.Digits(c_CardJokerCount) : "";

    public static string? GetRewardIcon(string _Key) => _Key == c_CardJokersKey ? IAPCatalogue.CurrencyIcon(GameCurrencyType.CardJoker) : null;

    public static double GetDefaultPrice() => c_DefaultPrice;
}
