using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The levels of the tracks, their rewards, and claiming a side of a level.</summary>
public sealed partial class BattlePassManager
{
    public enum RewardType
    {
        CURRENCY = 0,
        DUNGEON_KEYS = 1,
        HERO_CARDS = 2,
        GENERIC_BOOSTER = 3,
        GEAR_BOOSTER = 4,
        CARD_BOOSTER = 5,
        GEAR_DESIGN = 6,
    }

    /// <summary>One level of a track: the reward of its free side and of its premium side.</summary>
    public sealed class Level
    {
        public Reward? m_NormalReward;
        public Reward? m_PremiumReward;
    }

    /// <summary>What a side of a level gives.</summary>
    public sealed class Reward
    {
        public RewardType m_RewardType;
        /// <summary>CURRENCY: the currency given.</summary>
        public GameCurrencyType m_CurrencyType;
        /// <summary>GENERIC_BOOSTER without bonus chapters: the booster's look.</summary>
        public BoosterSizeType m_BoosterSize;
        /// <summary>GENERIC_BOOSTER and CARD_BOOSTER: chapters added to the player's chapter to size the booster.</summary>
        [ValueRange(0, 100)] public int m_BonusLevelCount;
        [ValueRange(0, ContentLimits.c_Amount)] public int m_Amount;
        [Names(NameKind.Picture)] public string m_OverridenIcon = "";

        /// <summary>The cell's picture: the one set here, else the picture of its kind.</summary>
        public string? GetIcon()
        {
            if (m_OverridenIcon.Length > 0) return m_OverridenIcon;
            return m_RewardType switch
            {
                RewardType.CURRENCY => CurrencyManager.Instance.GetCurrencyIcon(m_CurrencyType),
                RewardType.DUNGEON_KEYS => CurrencyManager.Instance.m_CardDungeonTokenIcon,
                RewardType.HERO_CARDS => AllyManager.Instance.m_HeroCardIcon,
                RewardType.GENERIC_BOOSTER => RewardManager.Instance.GetBoosterIcon(BoosterType.DEFAULT),
                RewardType.CARD_BOOSTER => RewardManager.Instance.GetBoosterIcon(BoosterType.CARD),
                RewardType.GEAR_BOOSTER => RewardManager.Instance.GetBoosterIcon(BoosterType.GEAR),
                RewardType.GEAR_DESIGN => GearManager.Instance.m_DesignIcon,
                _ => null,
            };
        }

        /// <summary>Whether the cell shows an amount (boosters do not), and its text.</summary>
        public bool GetAmount(ref string _AmountStr)
        {
            switch (m_RewardType)
            {
                case RewardType.CURRENCY:
                case RewardType.DUNGEON_KEYS:
                case RewardType.HERO_CARDS:
                case RewardType.GEAR_DESIGN:
                    _AmountStr = m_Amount.ToString(CultureInfo.InvariantCulture);
                    return true;
                default:
                    _AmountStr = "";
                    return false;
            }
        }

        /// <summary>The reward's name and amount in the claim event.</summary>
        public (string type, int amount) GetTrackingInfo() => m_RewardType switch
        {
            RewardType.CURRENCY => (m_CurrencyType.ToString(), m_Amount),
            RewardType.DUNGEON_KEYS => ("DungeonKeys", m_Amount),
            RewardType.HERO_CARDS => ("HeroCards", m_Amount),
            RewardType.GENERIC_BOOSTER => ("GenericBooster", 1),
            RewardType.GEAR_BOOSTER => ("GearBooster", 1),
            RewardType.CARD_BOOSTER => ("CardBooster", 1),
            RewardType.GEAR_DESIGN => ("GearDesigns", m_Amount),
            _ => (m_RewardType.ToString(), m_Amount),
        };
    }

    public const string c_PassLevelReachedEvent = "vorl_pass_level_reached";
    public const string c_PassRewardClaimedEvent = "vorl_pass_reward_claimed";
    public const string c_PassViewedEvent = "vorl_pass_viewed";

    /// <summary>The look of generic boosters sized by bonus chapters.</summary>
    public Color m_PremiumDefaultBoosterMat = new(0.95f, 0.75f, 0.2f);
    /// <summary>The amount line of a hero cell.</summary>
    public string m_UnlockableAllyText = "Unlock";

    /// <summary>
    /// Claims one side of a reached weekly day. The claim is saved with what it grants before anything shows, so a
    /// quit during the reveal neither loses nor repeats it. The day's hero, on its side and while still locked, is
    /// unlocked instead of the side's reward.
    /// </summary>
    public void OnWeeklyClaimButton(int _LevelIndex, bool _IsPremium)
    {
        if (_LevelIndex < 0 || _LevelIndex >= m_WeeklyLevels.Count) return;
        SaveManager.ClaimBattlePassLevel(c_WeeklyKey, _LevelIndex, _IsPremium);
        PlayerPrefSystem.ForceSave();
        var hero = m_WeeklyUnlockableAlly;
        if (hero is not null && _LevelIndex == m_WeeklyUnlockableAllyLevelIndex && _IsPremium == m_IsWeeklyUnlockableAllyPremium && !hero.IsUnlocked())
            AllyManager.Instance.UnlockAlly(hero);
        else if (SideReward(m_WeeklyLevels[_LevelIndex], _IsPremium) is { } reward) ClaimReward(reward);
        RefreshWeeklyLevelUI();
    }

    /// <summary>Claims one side of a reached monthly level, with its claim event; the level's hero as for the weekly pass.</summary>
    public void OnMonthlyClaimButton(int _LevelIndex, bool _IsPremium)
    {
        if (_LevelIndex < 0 || _LevelIndex >= m_MonthlyLevels.Count) return;
        SaveManager.ClaimBattlePassLevel(c_MonthlyKey, _LevelIndex, _IsPremium);
        PlayerPrefSystem.ForceSave();
        var hero = m_MonthlyUnlockableAlly;
        if (hero is not null && _LevelIndex == m_MonthlyUnlockableAllyLevelIndex && _IsPremium == m_IsMonthlyUnlockableAllyPremium && !hero.IsUnlocked())
        {
            SendRewardClaimed(_LevelIndex, _IsPremium, "HeroUnlock_" + hero.m_Key, 1);
            AllyManager.Instance.UnlockAlly(hero);
        }
        else if (SideReward(m_MonthlyLevels[_LevelIndex], _IsPremium) is { } reward)
        {
            var (type, amount) = reward.GetTrackingInfo();
            SendRewardClaimed(_LevelIndex, _IsPremium, type, amount);
            ClaimReward(reward);
        }
        RefreshMonthlyLevelUI();
    }

    static Reward? SideReward(Level _Level, bool _IsPremium) => _IsPremium ? _Level.m_PremiumReward : _Level.m_NormalReward;

    void SendRewardClaimed(int _LevelIndex, bool _IsPremium, string _Type, int _Amount)
    {
        Vantabel.Event(c_PassRewardClaimedEvent, SaveManager.GetChapter() + 1, Params.New()
            .Set("reward_track", _IsPremium ? "premium" : "free")
            .Set("reward_type", _Type)
            .Set("reward_amount", _Amount)
            .Set("pass_level", _LevelIndex + 1)
            .Set("pass_days_remaining", GetMonthlyDaysRemaining())
            .Set("is_premium", IsMonthlyPremiumOwned() ? 1 : 0));
    }

    /// <summary>
    /// Grants a reward and plays the reward screen without doubling. Everything granted is flushed before the screen
    /// shows it.
    /// </summary>
    public void ClaimReward(Reward _Reward)
    {
        var rewards = RewardManager.Instance;
        rewards?.Clear();
        int chapter = Math.Max(SaveManager.GetChapter() + _Reward.m_BonusLevelCount - 1, 0);
        switch (_Reward.m_RewardType)
        {
            case RewardType.CURRENCY:
                CurrencyManager.Instance.EarnCurrency(_Reward.m_CurrencyType, _Reward.m_Amount);
                rewards?.RegisterCurrencyReward(_Reward.m_CurrencyType, _Reward.m_Amount);
                break;
            case RewardType.DUNGEON_KEYS:
                DungeonManager.Instance.EarnDungeonKeys(_Reward.m_Amount);
                break;
            case RewardType.HERO_CARDS:
                // Every shard to one hero that can take them.
                AllyManager.Instance.EarnShards(1, _Reward.m_Amount, 1);
                break;
            case RewardType.GENERIC_BOOSTER:
                if (_Reward.m_BonusLevelCount < 1) rewards?.CreateBooster(BoosterType.DEFAULT, _Reward.m_BoosterSize);
                else rewards?.CreateBooster(m_PremiumDefaultBoosterMat);
                var (units, shards) = GameSystem.GetDefaultBoosterFromChapter(chapter);
                AllyManager.Instance.EarnShards(units, shards, 1);
                rewards?.GiveChapterHeroTokenReward(chapter);
                rewards?.GiveChapterSCReward(chapter);
                break;
            case RewardType.GEAR_BOOSTER:
                rewards?.CreateBooster(BoosterType.GEAR, BoosterSizeType.TINY);
                GearManager.Instance.EarnBoosterGears(false);
                break;
            case RewardType.CARD_BOOSTER:
                rewards?.CreateBooster(BoosterType.CARD, BoosterSizeType.ULTIMATE);
                int cards = CardManager.Instance.EarnBoosterShards();
                if (cards <= 1) rewards?.GiveChapterSCReward(chapter);
                break;
            case RewardType.GEAR_DESIGN:
                var slot = (GearSlotType)Rand.Range(0, Enum.GetValues<GearSlotType>().Length);
                GearManager.Instance.EarnDesigns(slot, _Reward.m_Amount);
                break;
        }
        PlayerPrefSystem.ForceSave();
        rewards?.Play(false, null);
    }
}
