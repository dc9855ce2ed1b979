namespace Wendhold.Game;

/// <summary>The game's tuning values, save keys and stat keys, set in this one place.</summary>
public static class Constants
{
    // Save keys and names of the saved currencies.
    public const string c_SCSaveKey = "SoftCurrency";
    public const string c_SCDisplayName = "Gems";
    public const string c_HCSaveKey = "HardCurrency";
    public const string c_HCDisplayName = "Crystals";
    public const string c_HeroTokenSaveKey = "HeroToken";
    public const string c_CardDungeonTokenKey = "CardDungeonToken";
    public const string c_GearDungeonTokenKey = "GearDungeonToken";
    public const string c_CardJokerSaveKey = "CardJoker";

    // Chapter rewards.
    public const int c_LevelSCRewardBase = 50;
    public const int c_LevelSCRewardInc = 10;

    public const float c_BulletDelay = 0.075f;
    public const float c_MinEnemyDistance = 4.5f;

    /// <summary>By chapter index (clamped to the last): fewest heroes sharing a chapter booster's shards.</summary>
    public static readonly int[] c_MinShardRewardUnitCount = { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3 };
    /// <summary>By chapter index (clamped): most heroes sharing them, inclusive.</summary>
    public static readonly int[] c_MaxShardRewardUnitCount = { 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 4 };

    // Cards.
    public const int c_CardStepLevelCount = 10;
    public const int c_CardMaxLevel = 30;

    public const int c_LevelXPReward = 10;

    /// <summary>Monthly-pass tokens by wave index reached in a chapter.</summary>
    public static readonly int[] c_BattlePassTokenRewards = { 0, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1 };
    public const float c_PremiumBattlePassTokenMult = 2.5f;

    /// <summary>One-time discount on a hero's hard-currency price: the price is multiplied by 1 - 0.66.</summary>
    public const float c_AllyHCPromo = 0.66f;

    public const int c_CardUpgradeSCBasePrice = 25;
    public const int c_CardUpgradeSCPriceOffset = 25;
    public const int c_MinCardRewardCount = 1;
    public const int c_MaxCardRewardCount = 3;
    /// <summary>Card shards per booster size TINY, SMALL, MEDIUM, LARGE, ULTIMATE.</summary>
    public static readonly int[] c_CardBaseShardCount = { 5, 8, 11, 14, 20 };

    // Gear.
    public const int c_GearUpgradeSCBasePrice = 20;
    public const int c_GearUpgradeSCPriceOffset = 20;
    public const int c_GearBaseDesignCount = 7;
    public const int c_GearDesignPackCount = 5;
    public const int c_GearPriceBase = 5;
    public const int c_GearPriceOffset = 1;
    /// <summary>Gear booster size: one gear never, two with 0.8, three with 0.2.</summary>
    public static readonly float[] c_GearCountProbas = { 0f, 0.8f, 0.2f };
    public const float c_GearUncommonProba = 0.2f;

    // Board and deck.
    public const int c_DeckCapacity = 6;
    public const int c_BaseILCAmount = 30;
    public const int c_RerollItemCount = 3;
    public const int c_RerollPriceBase = 10;
    public const int c_RerollPriceOffset = 2;
    public const float c_ChoiceItemScale = 0.9f;
    public const int c_CardChoiceCount = 3;
    public const float c_SellPriceFactor = 0.5f;
    public const int c_MandatoryWaveThreshold = 2;
    /// <summary>By wave index: chance that a board offer comes at merge level 1.</summary>
    public static readonly float[] c_LevelTwoBlockProbas = { 0f, .05f, .1f, .15f, .2f, .25f, .3f, .35f, .4f, .45f, .45f, .45f };
    /// <summary>By wave index: chance that a board offer comes at merge level 2.</summary>
    public static readonly float[] c_LevelThreeBlockProbas = { 0f, 0f, 0f, 0f, 0f, .05f, .05f, .1f, .1f, .15f, .15f, .15f };

    // Battle.
    public const float c_MainBaseStartLife = 200f;
    public const float c_EnemySpawnAroundBaseRadius = 7.5f;
    public const float c_EnemySpawnRadius = 15f;
    public const float c_WaveDuration = 15f;
    /// <summary>Enemy strength factor by wave index in a classic level.</summary>
    public static readonly float[] c_EnemyIntraFactors = { 0.6f, 0.9f, 1.6f, 2.4f, 3.2f, 4.1f, 5.2f, 6.7f, 8.8f, 11.0f, 14.0f, 17.3f };
    public const float c_TickDuration = 0.2f;

    // Shared stat keys.
    [StatKey] public const string c_StatBaseLife = "BaseLife";
    [StatKey] public const string c_StatTotalLife = "TotalLife";
    [StatKey] public const string c_StatLife = "Life";
    [StatKey] public const string c_StatArmor = "Armor";
    [StatKey] public const string c_StatSpeed = "Speed";
    [StatKey] public const string c_StatDamage = "Damage";
    [StatKey] public const string c_StatDamageFactor = "DamageFactor";
    [StatKey] public const string c_StatCritChance = "CritChance";
    [StatKey] public const string c_StatCritDamage = "CritDamage";
    [StatKey] public const string c_StatCooldown = "Cooldown";
    [StatKey] public const string c_StatRange = "Range";
    [StatKey] public const string c_StatTriggerCount = "TriggerCount";
    [StatKey] public const string c_StatBulletCount = "BulletCount";
    [StatKey] public const string c_StatBonusTriggerCount = "BonusTriggerCount";

    public const float c_StatMaxSpeed = 25f;

    [StatKey] public const string c_StatSpellCooldownFactor = "SpellCooldownFactor";
    [StatKey] public const string c_StatSpellDamageFactor = "SpellDamageFactor";
    [StatKey] public const string c_StatSpellDurationFactor = "SpellDurationFactor";

    // Shop.
    public const int c_IAPSpecialOfferCount = 2;
    public const int c_ShopDailyOfferCount = 6;
}
