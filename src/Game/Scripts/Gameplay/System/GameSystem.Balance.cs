using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

public enum DisplayStatType
{
    LIFE = 0,
    DAMAGE = 1,
    ARMOR = 2,
}

/// <summary>The balance formulas: base life, chapter rewards, enemy scaling, waves, hero and block stats.</summary>
public static partial class GameSystem
{
    public const int c_MaxShardReward = 1500000;

    static float XPBonus(XPStatType _Type) => XPManager.Instance?.GetStatValue(_Type) ?? 0f;

    public static float ComputeMainBaseLife() => (1f + XPBonus(XPStatType.LIFE)) * Constants.c_MainBaseStartLife;

    public static int GetSCRewardFromChapter(int _ChapterIndex)
        => (int)MathF.Round((1f + XPBonus(XPStatType.REWARD)) * (Constants.c_LevelSCRewardInc * _ChapterIndex + Constants.c_LevelSCRewardBase));

    public static int GetHeroTokenRewardFromChapter(int _ChapterIndex)
    {
        int step = RemoteConfigs.GetHeroTokenChapterStep();
        return RemoteConfigs.GetHeroTokenChapterBase() + (step > 0 ? _ChapterIndex / step : 0);
    }

    /// <summary>The heroes sharing a chapter booster (a fresh draw each call) and its hero shards.</summary>
    public static (int units, int shards) GetDefaultBoosterFromChapter(int _ChapterIndex)
    {
        int i = Math.Clamp(_ChapterIndex, 0, Math.Min(Constants.c_MinShardRewardUnitCount.Length, Constants.c_MaxShardRewardUnitCount.Length) - 1);
        int units = Rand.Range(Constants.c_MinShardRewardUnitCount[i], Constants.c_MaxShardRewardUnitCount[i] + 1);
        float factor = MathF.Pow(RemoteConfigs.GetShardRewardChapterFactor(), _ChapterIndex);
        int shards = (int)MathF.Round(MultiplyClamp(factor, RemoteConfigs.GetShardRewardChapterBase(), c_MaxShardReward));
        return (units, shards);
    }

    /// <summary>The enemy growth from chapter to chapter of the running mode; fixed for a level, worked out as it starts.</summary>
    public static float ComputeMetaFactor()
    {
        var mode = GameManager.Instance.m_GameMode;
        if (mode is null) return 1f;
        return ComputeMetaFactor(mode.GetEnemyLevelIndex(), mode.GetEnemyMetaFactorLevelRange(),
            mode.GetEnemyMinMetaFactor(), mode.GetEnemyMaxMetaFactor(), EnemyManager.Instance.m_MetaFactorCurve);
    }

    /// <summary>
    /// The growth for level index a over a range R: one factor per level up to R, moving from Max to Min along
    /// the curve (sampled at i / R in floating point), then Min for each level past the range.
    /// </summary>
    public static float ComputeMetaFactor(int _LevelIndex, int _Range, float _Min, float _Max, Curve? _Curve)
    {
        float result = 1f;
        if (_LevelIndex >= 0 && _Range > 0)
        {
            int last = Math.Min(_LevelIndex, _Range - 1);
            for (int i = 0; i <= last; i++)
            {
                float t = (float)i / _Range;
                float c = Math.Clamp(_Curve?.Evaluate(t) ?? t, 0f, 1f);
                result *= _Max + (_Min - _Max) * c;
            }
        }
        if (_LevelIndex > _Range - 1) result *= MathF.Pow(_Min, _LevelIndex - _Range + 1);
        return result;
    }

    /// <summary>
    /// Writes an enemy kind's stats into a new enemy, scaled by chapter (damage, life: the level's meta factor, see
    /// <see cref="ComputeMetaFactor()"/>) and wave (life).
    /// </summary>
    public static void ApplyEnemyStats(EnemyData _Data, IStatModifier _Unit, bool _IsHardChapter, int _WaveIndex, float _MetaFactor)
    {
        var mode = GameManager.Instance.m_GameMode;
        float w = mode?.GetEnemyIntraFactor(_WaveIndex) ?? 1f;
        ApplyEnemyStats(_Data, _Unit, _IsHardChapter, w, _MetaFactor);
    }

    public static void ApplyEnemyStats(EnemyData _Data, IStatModifier _Unit, bool _IsHardChapter, float _WaveFactor, float _MetaFactor)
    {
        for (int i = 0; i < _Data.m_Stats.Count; i++)
        {
            var stat = _Data.m_Stats[i];
            float value = stat.m_Value;
            if (stat.m_Key == Constants.c_StatDamage) value *= _MetaFactor;
            else if (stat.m_Key == Constants.c_StatTotalLife)
            {
                value *= _MetaFactor * _WaveFactor;
                if (_IsHardChapter) value *= RemoteConfigs.GetEnemyHardLevelMetaMult();
            }
            _Unit.ApplyStatModifier(stat.m_Key, value, ModifierType.OVERRIDE);
        }
    }

    /// <summary>The enemies of a wave: every spot's count of its kind, shuffled.</summary>
    public static List<EnemyData> GenerateEnemyWave(EnemyLayoutData _Layout) => GenerateEnemyWave(_Layout, new List<EnemyData>());

    /// <summary>The same into the caller's list (emptied first), which it returns: a level composes its waves without garbage.</summary>
    public static List<EnemyData> GenerateEnemyWave(EnemyLayoutData _Layout, List<EnemyData> _Into)
    {
        var list = _Into;
        list.Clear();
        for (int i = 0; i < _Layout.m_EnemySpots.Count; i++)
        {
            var spot = _Layout.m_EnemySpots[i];
            if (spot.m_EnemyData is null) continue;
            for (int n = 0; n < spot.m_Count; n++) list.Add(spot.m_EnemyData);
        }
        list.Shuffle();
        return list;
    }

    /// <summary>Writes a hero's stats at its level into the run's hero; damage gets the experience bonus.</summary>
    public static void ApplyAllyStats(AllyData _Data, IStatModifier _Ally)
    {
        int level = _Data.GetLevel();
        for (int i = 0; i < _Data.m_Stats.Count; i++)
        {
            var stat = _Data.m_Stats[i];
            float value = stat.GetValue(level);
            if (stat.m_Key == Constants.c_StatDamage) value *= 1f + XPBonus(XPStatType.DAMAGE);
            _Ally.ApplyStatModifier(stat.m_Key, value, ModifierType.OVERRIDE);
        }
    }

    /// <summary>Copies a block kind's run-time stats and features into a new block.</summary>
    public static void ApplyBlockStats(BlockData _Data, IStatModifier _Block)
    {
        ApplyBlockStatValues(_Data, _Block);
        if (_Data.m_Features is not null)
            foreach (var kv in _Data.m_Features) _Block.EnableFeature(kv.Key, kv.Value);
    }

    /// <summary>
    /// The stat part of <see cref="ApplyBlockStats"/>: a block kind's run-time stats written over the given ones (the
    /// board's texts of offers not yet made are worked out from these too).
    /// </summary>
    public static void ApplyBlockStatValues(BlockData _Data, IStatModifier _Block)
    {
        if (_Data.m_RTStats is not null)
            foreach (var kv in _Data.m_RTStats) _Block.ApplyStatModifier(kv.Key, kv.Value, ModifierType.OVERRIDE);
    }

    /// <summary>Multiplies a block's merge stats by their factors, then raises its merge level.</summary>
    public static void ApplyBlockMerge(Block _Block)
    {
        var data = _Block.GetBlockData();
        if (data is not null) ApplyMergeFactors(data, _Block);
        _Block.SetMergeLevel(_Block.GetMergeLevel() + 1);
    }

    /// <summary>One merge's change to the stats of a block of the kind: each merge stat times its factor.</summary>
    public static void ApplyMergeFactors(BlockData _Data, IStatModifier _Block)
    {
        for (int i = 0; i < _Data.m_Stats.Count; i++)
        {
            var stat = _Data.m_Stats[i];
            if (stat.m_HasMergeFactor) _Block.ApplyStatModifier(stat.m_Key, stat.m_MergeFactor, ModifierType.MULTIPLIER);
        }
    }

    /// <summary>A value of the hero screen: base life, hero damage with its experience bonus, or no armour, then each equipped piece.</summary>
    public static float ComputeDisplayStat(AllyData _Data, DisplayStatType _Stat)
    {
        float value = 0f;
        switch (_Stat)
        {
            case DisplayStatType.LIFE: value = ComputeMainBaseLife(); break;
            case DisplayStatType.DAMAGE:
                {
                    int level = _Data.GetLevel();
                    for (int i = 0; i < _Data.m_Stats.Count; i++)
                        if (_Data.m_Stats[i].m_Key == Constants.c_StatDamage) value = _Data.m_Stats[i].GetValue(level);
                    value *= 1f + XPBonus(XPStatType.DAMAGE);
                    break;
                }
        }
        var gears = GearManager.Instance;
        if (gears is null) return value;
        var statType = (GearStatType)(int)_Stat;
        foreach (GearSlotType slot in Enum.GetValues<GearSlotType>())
        {
            var (key, rarity) = SaveManager.GetEquipedGear((int)slot);
            if (key is not null && gears.GetGear(key) is { } gear) value = gear.ComputeStat(rarity, statType, value);
        }
        return value;
    }

    /// <summary>The common analytics parameters, in their order.</summary>
    public static Params GetCommonTrackingParams(int _LevelIndex, int _LastLevelIndex)
    {
        var hero = AllyManager.Instance.GetSelectedAlly();
        return Params.New()
            .Set("is_last_level", _LevelIndex == _LastLevelIndex ? 1 : 0)
            .Set("player_level", SaveManager.GetXPLevel() + 1)
            .Set("hero_name", hero?.m_Key ?? "")
            .Set("hero_level", (hero?.GetLevel() ?? 0) + 1);
    }

    public const string c_HCSpentEvent = "hc_spent";

    /// <summary>Pays hard currency (callers test the balance) and sends the "hc_spent" event.</summary>
    public static void SpendHardCurrency(string _Placement, int _Amount)
    {
        CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Hard, _Amount);
        Vantabel.Event(c_HCSpentEvent, _Amount, Params.New().Set("placement", _Placement), "");
    }

    public static float MultiplyClamp(float _A, float _B, float _Max) => _Max / _B < _A ? _Max : _A * _B;

    /// <summary>Turns a walking figure to face its movement; true when it now looks right.</summary>
    public static bool LookDir(Transform _Transform, bool _IsLookingRight, System.Numerics.Vector3 _LastPos)
    {
        float dx = _Transform.position.X - _LastPos.X;
        var scale = _Transform.localScale;
        if (_IsLookingRight && dx < -0.01f)
        {
            _Transform.localScale = new System.Numerics.Vector3(-MathF.Abs(scale.X), scale.Y, scale.Z);
            return false;
        }
        if (!_IsLookingRight && dx > 0.01f)
        {
            _Transform.localScale = new System.Numerics.Vector3(MathF.Abs(scale.X), scale.Y, scale.Z);
            return true;
        }
        return _IsLookingRight;
    }

    public static int RoundToNearestStep(float _Value, int _Step) => _Step * (int)MathF.Round(_Value / _Step);
}
