namespace Wendhold.Game;

/// <summary>The boosters levels hand out: hero, card and gear boosters, opened in turn once the level popups are closed.</summary>
public partial class XPManager
{
    OnRewardEnded? m_OnBoosterGiven;

    OnRewardEnded BoosterGiven => m_OnBoosterGiven ??= OnBoosterGiven;

    /// <summary>Opens the next level booster waiting, if any.</summary>
    public void MoveToNextPendingUnlock()
    {
        if (m_PendingUnlocks.Count == 0) return;
        var unlock = m_PendingUnlocks.Dequeue();
        switch (unlock.m_Buffer)
        {
            case XPBufferType.HERO_BOOSTER:
                m_BoosterType = BoosterType.DEFAULT;
                GiveHeroBooster(true, BoosterGiven);
                break;
            case XPBufferType.GEAR_BOOSTER:
                m_BoosterType = BoosterType.GEAR;
                GiveGearBooster(true, BoosterGiven);
                break;
            case XPBufferType.CARD_BOOSTER:
                m_BoosterType = BoosterType.CARD;
                GiveCardBooster(true, BoosterGiven);
                break;
            default:
                MoveToNextPendingUnlock();
                break;
        }
    }

    /// <summary>A doubled booster comes once more, without a second doubling offer; otherwise the next one opens.</summary>
    public void OnBoosterGiven(bool _DoubleReward)
    {
        if (!_DoubleReward)
        {
            MoveToNextPendingUnlock();
            return;
        }
        switch (m_BoosterType)
        {
            case BoosterType.DEFAULT: GiveHeroBooster(false, BoosterGiven); break;
            case BoosterType.GEAR: GiveGearBooster(false, BoosterGiven); break;
            case BoosterType.CARD: GiveCardBooster(false, BoosterGiven); break;
        }
    }

    /// <summary>The chapter the level boosters are sized by: the one before the newest.</summary>
    static int BoosterChapter() => Math.Max(SaveManager.GetChapter() - 1, 0);

    /// <summary>A tiny booster of hero shards spread over a few owned heroes, with the chapter's soft currency.</summary>
    public void GiveHeroBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded)
    {
        var rewards = RewardManager.Instance;
        if (rewards is null) return;
        int chapter = BoosterChapter();
        rewards.Clear();
        rewards.CreateBooster(BoosterType.DEFAULT, BoosterSizeType.TINY);
        var (units, shards) = GameSystem.GetDefaultBoosterFromChapter(chapter);
        AllyManager.Instance?.EarnShards(units, shards, 1);
        rewards.GiveChapterSCReward(chapter);
        PlayerPrefSystem.ForceSave();
        rewards.Play(_AllowDoubleReward, _OnEnded);
    }

    /// <summary>An ultimate card booster: its shards grow with the card dungeon's level; spread over one card or none, soft currency is added.</summary>
    public void GiveCardBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded)
    {
        var rewards = RewardManager.Instance;
        if (rewards is null) return;
        int chapter = BoosterChapter();
        rewards.Clear();
        rewards.CreateBooster(BoosterType.CARD, BoosterSizeType.ULTIMATE);
        int cards = CardManager.Instance?.EarnBoosterShards() ?? 0;
        if (cards <= 1) rewards.GiveChapterSCReward(chapter);
        PlayerPrefSystem.ForceSave();
        rewards.Play(_AllowDoubleReward, _OnEnded);
    }

    /// <summary>A tiny gear booster: two or three pieces and designs that grow with the gear dungeon's level.</summary>
    public void GiveGearBooster(bool _AllowDoubleReward, OnRewardEnded? _OnEnded)
    {
        var rewards = RewardManager.Instance;
        if (rewards is null) return;
        rewards.Clear();
        rewards.CreateBooster(BoosterType.GEAR, BoosterSizeType.TINY);
        GearManager.Instance?.EarnBoosterGears(false);
        rewards.Play(_AllowDoubleReward, _OnEnded);
    }
}
