/*
 * Describes one daily shop offer and carries it from draw to claim. IsElligible says whether it
 * may be drawn, Pick stores its key and rolled values in a slot, the tile texts and ClaimReward
 * read those values back, and ClaimReward grants the reward and saves. The definition is shared
 * content, so whatever differs from one draw to the next lives in SaveManager under the slot
 * number. Pick must therefore run on a slot before its rolled values mean anything. The reward
 * type steers nearly every method, so a new type needs a case in each switch.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>How a daily offer is paid.</summary>
public enum DailyOfferBuyType { FREE = 0, RV = 1, SC = 2, HC = 3 }

/// <summary>What a daily offer grants.</summary>
public enum DailyOfferRewardType
{
    HeroCards = 0,
    SC = 1,
    GearDesigns = 2,
    HeroTokens = 3,
    Gears = 4,
    CardBooster = 5,
    GearBooster = 6,
    DungeonKeys = 7,
    CardJokers = 8,
    GenericBooster = 9,
}

/// <summary>
/// One daily offer of the shop: how it is paid and what it grants. A slot of the shop's row draws one from its pool
/// each day; the values it rolls when drawn (a gear slot and set, a soft-currency amount) are saved with the slot.
/// </summary>
[ContentKind("dailyoffers")]
public class DailyOfferData : ContentDefinition
{
    public Color m_BackColor = Color.White;
    public DailyOfferBuyType m_BuyType;
    /// <summary>Full price in the currency of the buy type (soft and hard currency only).</summary>
    [ValueRange(0, ContentLimits.c_Amount)] public int m_Price;
    /// <summary>
    /// Decides which of the fields below matter: Validate checks the amount or the soft-currency
    /// factor only for the types that use it.
    /// </summary>
    public DailyOfferRewardType m_RewardType;
    /// <summary>Hero shards, gear designs, hero tokens, dungeon keys or card jokers granted.</summary>
    [ValueRange(0, ContentLimits.c_Amount)] public int m_Amount;
    /// <summary>Soft-currency rewards: the factor on the chapter's soft-currency reward.</summary>
    [ValueRange(0, ContentLimits.c_Factor)] public float m_SCFactor;
    /// <summary>
    /// Read for card and generic boosters; a gear booster is created as TINY.
    /// </summary>
    public BoosterSizeType m_BoosterSize;
    /// <summary>
    /// Read only for the Gears reward, in the claim and in the display name.
    /// </summary>
    public GearRarity m_GearRarity;
    /// <summary>An icon shown instead of the one the reward type gives.</summary>
    [Names(NameKind.Picture)] public string m_OverridenIcon = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        if (!Enum.IsDefined(m_BuyType)) throw _Check.Fail("BuyType", "not a buy type (FREE, RV, SC or HC)");
        if (!Enum.IsDefined(m_RewardType)) throw _Check.Fail("RewardType", "not a daily offer reward type");
        if (!Enum.IsDefined(m_BoosterSize)) throw _Check.Fail("BoosterSize", "not a booster size");
        if (!Enum.IsDefined(m_GearRarity)) throw _Check.Fail("GearRarity", "not a gear rarity");
        // The minimum equals the step of 5 that GetPriceWithPromo rounds to. FREE and RV offers
        // must keep the price at 0.
        if (m_BuyType is DailyOfferBuyType.SC or DailyOfferBuyType.HC) _Check.AtLeast("Price", m_Price, 5);
        else if (m_Price != 0) throw _Check.Fail("Price", "a " + m_BuyType + " offer is not paid: leave the price out");
        if (m_RewardType is DailyOfferRewardType.HeroCards or DailyOfferRewardType.GearDesigns or DailyOfferRewardType.HeroTokens
            or DailyOfferRewardType.DungeonKeys or DailyOfferRewardType.CardJokers) _Check.AtLeast("Amount", m_Amount, 1);
        // The factor is checked only here, for the reward that multiplies by it; other types may
        // leave it at 0.
        if (m_RewardType == DailyOfferRewardType.SC) _Check.InRange("SCFactor", m_SCFactor, 0.1f, 100f);
    }

    // ---- drawing ----------------------------------------------------------------------------------

    /// <summary>Whether the offer may be drawn now: what it grants must be open to the player.</summary>
    public bool IsElligible()
    {
        var xp = XPManager.Instance;
        // Without an XPManager every feature counts as locked, which leaves only soft-currency
        // offers eligible.
        bool Has(XPFeatureType _Feature) => xp?.IsFeatureUnlocked(_Feature) ?? false;
        // Hero rewards also need a hero that can still take shards, and dungeon keys need both
        // cards and gears open. A type without a case is not eligible.
        return m_RewardType switch
        {
            DailyOfferRewardType.HeroCards or DailyOfferRewardType.HeroTokens or DailyOfferRewardType.GenericBooster
                => Has(XPFeatureType.Heroes) && AllyManager.Instance.CanGiveShard(),
            DailyOfferRewardType.CardBooster or DailyOfferRewardType.CardJokers => Has(XPFeatureType.Cards),
            DailyOfferRewardType.GearDesigns or DailyOfferRewardType.Gears or DailyOfferRewardType.GearBooster => Has(XPFeatureType.Gears),
            DailyOfferRewardType.DungeonKeys => Has(XPFeatureType.Cards) && Has(XPFeatureType.Gears),
            DailyOfferRewardType.SC => true,
            _ => false,
        };
    }

    /// <summary>The discounted price, on a step of 5 (half to even).</summary>
    public int GetPriceWithPromo(float _Promo) => GameSystem.RoundToNearestStep((1f - _Promo) * m_Price, 5);

    /// <summary>Records the offer in a slot and rolls what it needs: a gear slot (and set), or the soft-currency amount.</summary>
    public void Pick(int _Slot)
    {
        SaveManager.SetDailyOffer(_Slot, m_Key);
        // Each roll has a fixed place that the GetRolled methods rely on: string 0 is the gear
        // slot type, string 1 the gear set, int 0 the soft-currency amount. Types without a case
        // need no roll.
        switch (m_RewardType)
        {
            case DailyOfferRewardType.Gears:
                SaveManager.SetDailyOfferString(_Slot, 0, RandomMember<GearSlotType>().ToString());
                SaveManager.SetDailyOfferString(_Slot, 1, RandomMember<GearSet>().ToString());
                break;
            case DailyOfferRewardType.GearDesigns:
                SaveManager.SetDailyOfferString(_Slot, 0, RandomMember<GearSlotType>().ToString());
                break;
            case DailyOfferRewardType.SC:
                int chapterReward = GameSystem.GetSCRewardFromChapter(SaveManager.GetChapter());
                // The amount is fixed at the draw, so reaching a new chapter before claiming does
                // not change it. A factor of 1.5 on a chapter reward of 242 gives 363, stored as
                // 360.
                SaveManager.SetDailyOfferInt(_Slot, 0, GameSystem.RoundToNearestStep(m_SCFactor * chapterReward, 10));
                break;
        }
    }

    static T RandomMember<T>() where T : struct, Enum
    {
        // Draws from the declared members, so a member added to GearSlotType or GearSet enters the
        // draw without further changes here.
        var all = Enum.GetValues<T>();
        return all[Rand.Range(0, all.Length)];
    }

    /// <summary>A rolled value read back; the first member when it is missing or names none.</summary>
    static T RolledMember<T>(int _Slot, int _Index) where T : struct, Enum
    {
        string? text = SaveManager.GetDailyOfferString(_Slot, _Index);
        // Comparing the text with the member's name rejects numbers: "1" would parse to a defined
        // member, but its name is not "1", so default is returned. Since names are saved, renaming
        // a member makes older saved rolls fall back too.
        return text is not null && Enum.TryParse<T>(text, false, out var value) && Enum.IsDefined(value) && text == value.ToString() ? value : default;
    }

    /// <summary>
    /// Gears and GearDesigns both store their slot type at string 0, so this serves either.
    /// </summary>
    public static GearSlotType GetRolledSlotType(int _Slot) => RolledMember<GearSlotType>(_Slot, 0);
    /// <summary>
    /// Only a Gears offer rolls a set; for other types the result says nothing about the offer.
    /// </summary>
    public static GearSet GetRolledSet(int _Slot) => RolledMember<GearSet>(_Slot, 1);
    public static int GetRolledSC(int _Slot) => SaveManager.GetDailyOfferInt(_Slot, 0);

    /// <summary>The gear of the rolled set at the rolled slot type, if the gear catalogue has it.</summary>
    public static GearData? GetRolledGear(int _Slot)
    {
        var cells = GearManager.Instance.GetSetGears(GetRolledSet(_Slot));
        int i = (int)GetRolledSlotType(_Slot);
        // The slot type's numeric value is the index into the set's array, so the enum's values
        // and the array's order must agree. An unknown set or a short array gives null.
        return cells is not null && i < cells.Length ? cells[i] : null;
    }

    // ---- claiming ---------------------------------------------------------------------------------

    /// <summary>Grants the offer, plays the reward screen, marks the slot claimed and flushes the save.</summary>
    public void ClaimReward(int _Slot)
    {
        // Takes no payment and does not ask whether the slot was already claimed, so the caller
        // must settle both first. A null RewardManager skips the reward screen and the extras it
        // gives, while grants made through the other managers still happen.
        var rewards = RewardManager.Instance;
        // Must come before the grants, because they queue what Play shows; clearing later would
        // drop it.
        rewards?.Clear();
        int chapter = SaveManager.GetChapter();
        // Boosters pay by the chapter before the current one, held at 0: chapter 5 gives 4,
        // chapters 1 and 0 both give 0.
        int previous = Math.Max(chapter - 1, 0);
        switch (m_RewardType)
        {
            case DailyOfferRewardType.HeroCards:
                AllyManager.Instance.EarnShards(1, m_Amount, 1);
                break;
            case DailyOfferRewardType.SC:
                // Pays the amount stored at the draw instead of working it out again, so the
                // player gets what the tile showed.
                IAPCatalogue.EarnWithCard(GameCurrencyType.Soft, GetRolledSC(_Slot));
                break;
            case DailyOfferRewardType.GearDesigns:
                GearManager.Instance.EarnDesigns(GetRolledSlotType(_Slot), m_Amount);
                break;
            case DailyOfferRewardType.HeroTokens:
                IAPCatalogue.EarnWithCard(GameCurrencyType.HeroToken, m_Amount);
                break;
            case DailyOfferRewardType.Gears:
                if (GetRolledGear(_Slot) is { } gear)
                {
                    // The copy is added straight to the gear's count for this rarity, so the
                    // reward screen and the gear UI each have to be told in the lines below.
                    gear.SetCount(m_GearRarity, GearManager.AddClamped(gear.GetCount(m_GearRarity), 1));
                    rewards?.RegisterGearReward(gear, m_GearRarity, 1);
                    GearManager.Instance.RefreshGearUI(true);
                }
                break;
            case DailyOfferRewardType.CardBooster:
                rewards?.CreateBooster(BoosterType.CARD, m_BoosterSize);
                var sizes = Constants.c_CardBaseShardCount;
                // The clamp makes a size beyond the table use its last entry. The Cards dungeon
                // then adds its level times the remote offset: level 3 with an offset of 2 adds 6
                // shards.
                int shards = sizes[Math.Clamp((int)m_BoosterSize, 0, sizes.Length - 1)] + DungeonLevel(XPFeatureType.Cards) * RemoteConfigs.GetCardShardOffset();
                // A result of 1 or less from EarnShards adds the previous chapter's soft-currency
                // reward to the booster.
                if (CardManager.Instance.EarnShards(shards) <= 1) rewards?.GiveChapterSCReward(previous);
                break;
            case DailyOfferRewardType.GearBooster:
                rewards?.CreateBooster(BoosterType.GEAR, BoosterSizeType.TINY);
                // The Gears dungeon's level raises the count in the same way; at level 0 only the
                // base count is earned.
                GearManager.Instance.EarnGears(DungeonLevel(XPFeatureType.Gears) * RemoteConfigs.GetGearDesignOffset() + Constants.c_GearBaseDesignCount, false);
                break;
            case DailyOfferRewardType.DungeonKeys:
                DungeonManager.Instance.EarnDungeonKeys(m_Amount);
                break;
            case DailyOfferRewardType.CardJokers:
                IAPCatalogue.EarnWithCard(GameCurrencyType.CardJoker, m_Amount);
                break;
            case DailyOfferRewardType.GenericBooster:
                var (heroes, heroShards) = GameSystem.GetDefaultBoosterFromChapter(previous);
                rewards?.CreateBooster(BoosterType.DEFAULT, m_BoosterSize);
                // The chapter's booster supplies both the hero count and the shard count, where a
                // HeroCards offer passes 1 and its own m_Amount.
                AllyManager.Instance.EarnShards(heroes, heroShards, 1);
                rewards?.GiveChapterHeroTokenReward(previous);
                rewards?.GiveChapterSCReward(previous);
                break;
        }
        rewards?.Play(false, null);
        // The mark follows the grants and precedes ForceSave, so one flush writes both. Saving
        // before the mark could leave a granted offer still claimable after a restart.
        SaveManager.SetDailyOfferValidated(_Slot, true);
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>
    /// The feature's name doubles as the dungeon's key, so renaming an XPFeatureType member breaks
    /// the lookup. A missing dungeon counts as level 0, which removes the bonus but keeps the base
    /// reward.
    /// </summary>
    static int DungeonLevel(XPFeatureType _Feature) => DungeonManager.Instance.GetDungeon(_Feature.ToString())?.GetLevel() ?? 0;

    // ---- the tile's texts ---------------------------------------------------------------------------

    public bool HasAmount() => m_RewardType is not (DailyOfferRewardType.Gears or DailyOfferRewardType.CardBooster
        or DailyOfferRewardType.GearBooster or DailyOfferRewardType.DungeonKeys or DailyOfferRewardType.GenericBooster);

    /// <summary>
    /// The types with a text here are exactly those for which HasAmount is true; keep the two lists
    /// in step. Soft currency shows the rolled amount, the others the content's m_Amount.
    /// </summary>
    public string GetAmount(int _Slot) => m_RewardType switch
    {
        DailyOfferRewardType.HeroCards or DailyOfferRewardType.GearDesigns or DailyOfferRewardType.HeroTokens or DailyOfferRewardType.CardJokers
            => IAPCatalogue.Digits(m_Amount),
        DailyOfferRewardType.SC => IntToStr.Format(GetRolledSC(_Slot)),
        _ => "",
    };

    public string? GetIcon(int _Slot)
    {
        // An icon set in the content wins over everything below, including icons that depend on
        // the roll.
        if (!string.IsNullOrEmpty(m_OverridenIcon)) return m_OverridenIcon;
        // Gear designs and gears take their icon from the slot's roll, so two slots with the same
        // offer can look different. A rolled gear missing from the catalogue gives null.
        return m_RewardType switch
        {
            DailyOfferRewardType.HeroCards => IAPCatalogue.HeroCardIcon(),
            DailyOfferRewardType.SC => IAPCatalogue.CurrencyIcon(GameCurrencyType.Soft),
            DailyOfferRewardType.HeroTokens => IAPCatalogue.CurrencyIcon(GameCurrencyType.HeroToken),
            DailyOfferRewardType.CardJokers => IAPCatalogue.CurrencyIcon(GameCurrencyType.CardJoker),
            DailyOfferRewardType.GearDesigns => GearManager.Instance.GetSlot(GetRolledSlotType(_Slot)).m_CurrencyIcon,
            DailyOfferRewardType.Gears => GetRolledGear(_Slot)?.m_Icon,
            DailyOfferRewardType.CardBooster => RewardManager.Instance.GetBoosterIcon(BoosterType.CARD),
            DailyOfferRewardType.GearBooster => RewardManager.Instance.GetBoosterIcon(BoosterType.GEAR),
            DailyOfferRewardType.GenericBooster => RewardManager.Instance.GetBoosterIcon(BoosterType.DEFAULT),
            DailyOfferRewardType.DungeonKeys => DungeonManager.Instance.m_DungeonKeySetIcon,
            _ => null,
        };
    }

    /// <summary>
    /// Takes no slot, so the name cannot mention a rolled set, gear slot or amount. A gear's rarity
    /// falls back to the enum member's name when GearManager has none for it.
    /// </summary>
    public string GetDisplayName() => m_RewardType switch
    {
        DailyOfferRewardType.HeroCards => "Hero shards",
        DailyOfferRewardType.SC => Constants.c_SCDisplayName,
        DailyOfferRewardType.GearDesigns => "Gear designs",
        DailyOfferRewardType.HeroTokens => "Hero tokens",
        DailyOfferRewardType.Gears => (GearManager.Instance.GetRarityName(m_GearRarity) ?? m_GearRarity.ToString()) + " gear",
        DailyOfferRewardType.CardBooster => RewardManager.GetBoosterSizeText(m_BoosterSize) + " Card Booster",
        DailyOfferRewardType.GearBooster => "Gear booster",
        DailyOfferRewardType.DungeonKeys => "Dungeon keys",
        DailyOfferRewardType.CardJokers => "Card jokers",
        DailyOfferRewardType.GenericBooster => "Hero Booster",
        _ => "",
    };
}
