namespace Wendhold.Game;

public enum BattlePassType
{
    MONTHLY = 0,
    WEEKLY = 1,
}

/// <summary>
/// One battle pass: its track of levels (a free and a premium reward each, the level index being the position in
/// the list), the hero one of its levels offers in place of a reward, and for the monthly pass the token goal curve.
/// </summary>
[ContentKind("passes")]
public class BattlePassData : ContentDefinition
{
    [ContentRequired] public BattlePassType m_Type;
    public List<BattlePassManager.Level> m_Levels = new();
    /// <summary>The hero a level of the track unlocks; none when the track offers no hero.</summary>
    [KeyOf(typeof(AllyData))] public string m_UnlockableAlly = "";
    /// <summary>The hero stands on the premium side of its level when true, on the free side otherwise.</summary>
    public bool m_IsUnlockableAllyPremium;
    [ValueRange(0, ContentLimits.c_Index)] public int m_UnlockableAllyLevelIndex;
    /// <summary>The hero cell's picture; the hero's own icon when empty.</summary>
    [Names(NameKind.Picture)] public string m_UnlockableAllyIcon = "";
    /// <summary>Monthly pass: tokens the first levels need.</summary>
    [ValueRange(0, ContentLimits.c_GoalTotal)] public int m_BaseTokenGoal;
    /// <summary>Monthly pass: every this many levels the goal grows by <see cref="m_StepLevelIncrement"/>.</summary>
    [ValueRange(0, ContentLimits.c_Index)] public int m_StepLevelCount;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_StepLevelIncrement;

    static readonly GameCurrencyType[] s_RewardCurrencies =
    {
        GameCurrencyType.Soft, GameCurrencyType.HeroToken, GameCurrencyType.CardDungeonToken,
        GameCurrencyType.GearDungeonToken, GameCurrencyType.Hard, GameCurrencyType.CardJoker,
    };

    protected internal override void Validate(ContentCheck _Check)
    {
        if (!Enum.IsDefined(m_Type)) throw _Check.Fail("Type", "not a pass type (MONTHLY or WEEKLY)");
        _Check.NoNulls("Levels", m_Levels);
        _Check.NotEmptyList("Levels", m_Levels, "a pass needs at least one level");
        for (int i = 0; i < m_Levels.Count; i++)
        {
            string at = ContentCheck.At("Levels", i);
            CheckReward(_Check, at + ".NormalReward", m_Levels[i].m_NormalReward);
            CheckReward(_Check, at + ".PremiumReward", m_Levels[i].m_PremiumReward);
        }
        if (m_UnlockableAlly.Length > 0)
        {
            _Check.InRange("UnlockableAllyLevelIndex", m_UnlockableAllyLevelIndex, 0, m_Levels.Count - 1);
            if (_Check.Db.Get<AllyData>(m_UnlockableAlly) is { m_UnlockAtStart: true })
                throw _Check.Fail("UnlockableAlly", "'" + m_UnlockableAlly + "' is owned from the start, so its hero cell would never show");
        }
        if (m_Type == BattlePassType.MONTHLY)
        {
            // Every goal must be at least one token, or a conversion would never end.
            _Check.AtLeast("BaseTokenGoal", m_BaseTokenGoal, 1);
            _Check.AtLeast("StepLevelCount", m_StepLevelCount, 1);
            _Check.AtLeast("StepLevelIncrement", m_StepLevelIncrement, 0);
            _Check.GoalTotal("BaseTokenGoal", "token", m_Levels.Count, l => m_BaseTokenGoal + (double)m_StepLevelIncrement * (l / m_StepLevelCount));
        }
        else if (m_BaseTokenGoal != 0 || m_StepLevelCount != 0 || m_StepLevelIncrement != 0)
        {
            string field = m_BaseTokenGoal != 0 ? "BaseTokenGoal" : m_StepLevelCount != 0 ? "StepLevelCount" : "StepLevelIncrement";
            throw _Check.Fail(field, "the weekly pass goes by days, not tokens; leave the token curve out");
        }
    }

    static void CheckReward(ContentCheck _Check, string _At, BattlePassManager.Reward? _Reward)
    {
        if (_Reward is null) throw _Check.Fail(_At, _Check.IsGiven(_At) ? "must not be null" : "missing: every level has a free and a premium reward");
        if (!Enum.IsDefined(_Reward.m_RewardType)) throw _Check.Fail(_At + ".RewardType", "not a reward type");
        switch (_Reward.m_RewardType)
        {
            case BattlePassManager.RewardType.CURRENCY:
                if (Array.IndexOf(s_RewardCurrencies, _Reward.m_CurrencyType) < 0)
                    throw _Check.Fail(_At + ".CurrencyType", "'" + _Reward.m_CurrencyType + "' cannot be a pass reward; one of " + string.Join(", ", s_RewardCurrencies));
                _Check.AtLeast(_At + ".Amount", _Reward.m_Amount, 1);
                break;
            case BattlePassManager.RewardType.DUNGEON_KEYS:
            case BattlePassManager.RewardType.HERO_CARDS:
            case BattlePassManager.RewardType.GEAR_DESIGN:
                _Check.AtLeast(_At + ".Amount", _Reward.m_Amount, 1);
                break;
            case BattlePassManager.RewardType.GENERIC_BOOSTER:
                if (!Enum.IsDefined(_Reward.m_BoosterSize)) throw _Check.Fail(_At + ".BoosterSize", "not a booster size");
                _Check.AtLeast(_At + ".BonusLevelCount", _Reward.m_BonusLevelCount, 0);
                break;
            case BattlePassManager.RewardType.CARD_BOOSTER:
                _Check.AtLeast(_At + ".BonusLevelCount", _Reward.m_BonusLevelCount, 0);
                break;
        }
    }
}
