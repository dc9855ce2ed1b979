using System.Globalization;

namespace Wendhold.Game;

/// <summary>Checks what the readers of the content assume, record by record; the first problem stops the load.</summary>
static class ContentValidator
{
    sealed class Scope
    {
        public readonly string File;
        public readonly string Record;
        public Scope(ContentDefinition _Record) { File = _Record.SourceFile; Record = _Record.m_Key; }
        public ContentException Fail(string _Field, string _Problem) => new(File, Record, _Field, _Problem);
    }

    static string At(string _Field, int _Index) => _Field + "[" + _Index.ToString(CultureInfo.InvariantCulture) + "]";

    public static void Validate(ContentDatabase _Db)
    {
        var blockKeys = new HashSet<string>(_Db.GetAll<BlockData>().Select(b => b.m_Key), StringComparer.Ordinal);
        var cardKeys = new HashSet<string>(_Db.GetAll<CardData>().Select(c => c.m_Key), StringComparer.Ordinal);

        foreach (var e in _Db.GetAll<EnemyData>()) ValidateEnemy(e);
        foreach (var l in _Db.GetAll<EnemyLayoutData>()) ValidateLayout(l);
        foreach (var l in _Db.GetAll<LevelData>()) ValidateLevel(l);
        foreach (var e in _Db.GetAll<EnviroData>()) ValidateEnviro(e);
        foreach (var b in _Db.GetAll<BlockData>()) ValidateBlock(b);
        foreach (var c in _Db.GetAll<CardData>()) ValidateCard(c, blockKeys, cardKeys);
        foreach (var s in _Db.GetAll<SpellData>()) ValidateSpell(s);
        foreach (var p in _Db.GetAll<AllyPerkData>()) ValidatePerk(p, blockKeys, cardKeys);
        foreach (var g in _Db.GetAll<GearData>()) ValidateGear(g);
        foreach (var d in _Db.GetAll<DungeonData>()) ValidateDungeon(d);
        var heroes = _Db.GetAll<AllyData>();
        foreach (var h in heroes) ValidateHero(h, heroes);
        if (heroes.Count > 0 && !heroes.Exists(h => h.m_UnlockAtStart))
            throw new ContentException("heroes/", "", "UnlockAtStart", "no hero is owned from the start");
        var campaigns = _Db.GetAll<CampaignData>();
        if (campaigns.Count > 1) throw new Scope(campaigns[1]).Fail("", "only one campaign record may exist");
        foreach (var c in campaigns) ValidateCampaign(c);
    }

    static void NotEmpty(Scope _S, string _Field, string? _Text)
    {
        if (string.IsNullOrWhiteSpace(_Text)) throw _S.Fail(_Field, "must not be empty");
    }

    static void AtLeast(Scope _S, string _Field, float _Value, float _Min)
    {
        if (_Value < _Min) throw _S.Fail(_Field, "value " + _Value.ToString(CultureInfo.InvariantCulture) + " is out of range: at least " + _Min.ToString(CultureInfo.InvariantCulture));
    }

    static void InRange(Scope _S, string _Field, float _Value, float _Min, float _Max)
    {
        if (_Value < _Min || _Value > _Max)
            throw _S.Fail(_Field, "value " + _Value.ToString(CultureInfo.InvariantCulture) + " is out of range " + _Min.ToString(CultureInfo.InvariantCulture) + " .. " + _Max.ToString(CultureInfo.InvariantCulture));
    }

    static void StatKey(Scope _S, string _Field, string _Key)
    {
        NotEmpty(_S, _Field, _Key);
        if (!ContentKinds.s_StatKeys.Contains(_Key)) throw _S.Fail(_Field, "unknown stat key '" + _Key + "'");
    }

    static void FeatureKey(Scope _S, string _Field, string _Key, int _ParameterCount)
    {
        if (!ContentKinds.s_FeatureParameterCounts.TryGetValue(_Key, out int needed)) throw _S.Fail(_Field, "unknown feature key '" + _Key + "'");
        if (_ParameterCount < needed)
            throw _S.Fail(_Field, "feature '" + _Key + "' needs " + needed.ToString(CultureInfo.InvariantCulture) + " parameters, has " + _ParameterCount.ToString(CultureInfo.InvariantCulture));
    }

    static void ModeKeys(Scope _S, string _Field, List<string> _Keys)
    {
        for (int i = 0; i < _Keys.Count; i++)
            if (!ContentKinds.s_GameModeKeys.Contains(_Keys[i])) throw _S.Fail(At(_Field, i), "unknown game mode '" + _Keys[i] + "'");
    }

    static void NoNulls<T>(Scope _S, string _Field, List<T>? _List) where T : class
    {
        if (_List is null) throw _S.Fail(_Field, "must not be null");
        for (int i = 0; i < _List.Count; i++) if (_List[i] is null) throw _S.Fail(At(_Field, i), "must not be null");
    }

    static void ValidateEnemy(EnemyData _E)
    {
        var s = new Scope(_E);
        if (_E.m_EnemyPrefabs.Count == 0) throw s.Fail("EnemyPrefabs", "needs at least one template");
        for (int i = 0; i < _E.m_EnemyPrefabs.Count; i++) NotEmpty(s, At("EnemyPrefabs", i), _E.m_EnemyPrefabs[i]);
        NoNulls(s, "Skeletons", _E.m_Skeletons);
        NoNulls(s, "Stats", _E.m_Stats);
        bool life = false;
        for (int i = 0; i < _E.m_Stats.Count; i++)
        {
            var st = _E.m_Stats[i];
            StatKey(s, At("Stats", i) + ".Key", st.m_Key);
            AtLeast(s, At("Stats", i) + ".Value", st.m_Value, 0f);
            if (st.m_Key == Constants.c_StatTotalLife) { life = true; AtLeast(s, At("Stats", i) + ".Value", st.m_Value, 1f); }
        }
        if (!life) throw s.Fail("Stats", "needs a \"TotalLife\" stat");
    }

    static void ValidateLayout(EnemyLayoutData _L)
    {
        var s = new Scope(_L);
        NoNulls(s, "EnemySpots", _L.m_EnemySpots);
        for (int i = 0; i < _L.m_EnemySpots.Count; i++)
        {
            if (_L.m_EnemySpots[i].m_EnemyData is null) throw s.Fail(At("EnemySpots", i) + ".EnemyData", "missing: names an enemy kind");
            AtLeast(s, At("EnemySpots", i) + ".Count", _L.m_EnemySpots[i].m_Count, 0);
        }
        if (_L.GetEnemyCount() < 1) throw s.Fail("EnemySpots", "a wave needs at least one enemy");
    }

    static void ValidateLevel(LevelData _L)
    {
        var s = new Scope(_L);
        NotEmpty(s, "LevelPrefab", _L.m_LevelPrefab);
        InRange(s, "CardChoiceCount", _L.m_CardChoiceCount, 1, 6);
        NoNulls(s, "SlotBlockers", _L.m_SlotBlockers);
        for (int i = 0; i < _L.m_SlotBlockers.Count; i++) AtLeast(s, At("SlotBlockers", i) + ".TriggerCount", _L.m_SlotBlockers[i].m_TriggerCount, 1);
        NoNulls(s, "LayoutGroups", _L.m_LayoutGroups);
        if (_L.m_LayoutGroups.Count == 0) throw s.Fail("LayoutGroups", "a level needs at least one wave");
        if (_L.m_LayoutGroups.Count > LevelData.c_MaxWaveCount)
            throw s.Fail("LayoutGroups", "has " + _L.m_LayoutGroups.Count.ToString(CultureInfo.InvariantCulture) + " waves; a level has at most " + LevelData.c_MaxWaveCount.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < _L.m_LayoutGroups.Count; i++)
        {
            var g = _L.m_LayoutGroups[i];
            AtLeast(s, At("LayoutGroups", i) + ".ILCReward", g.m_ILCReward, 0);
            NoNulls(s, At("LayoutGroups", i) + ".Layouts", g.m_Layouts);
            if (g.m_Layouts.Count == 0) throw s.Fail(At("LayoutGroups", i) + ".Layouts", "a wave needs at least one layout");
        }
    }

    static void ValidateEnviro(EnviroData _E)
    {
        var s = new Scope(_E);
        NotEmpty(s, "EnviroPrefab", _E.m_EnviroPrefab);
        if (_E.m_LevelNames.Count == 0) throw s.Fail("LevelNames", "needs at least one chapter name");
        for (int i = 0; i < _E.m_LevelNames.Count; i++) NotEmpty(s, At("LevelNames", i), _E.m_LevelNames[i]);
    }

    static void ValidateDescParams(Scope _S, string _Field, string _Text, List<BlockData.DescParam> _Params)
    {
        NoNulls(_S, _Field, _Params);
        for (int i = 0; i < _Params.Count; i++)
        {
            var p = _Params[i];
            StatKey(_S, At(_Field, i) + ".Key", p.m_Key);
            if (!string.IsNullOrEmpty(p.m_FactorKey)) StatKey(_S, At(_Field, i) + ".FactorKey", p.m_FactorKey);
        }
    }

    static void ValidateBlock(BlockData _B)
    {
        var s = new Scope(_B);
        NotEmpty(s, "DisplayName", _B.m_DisplayName);
        NotEmpty(s, "BlockPrefab", _B.m_BlockPrefab);
        AtLeast(s, "ILCPrice", _B.m_ILCPrice, 1);
        AtLeast(s, "RVAbleMinLevel", _B.m_RVAbleMinLevel, 0);
        InRange(s, "MinWaveIndex", _B.m_MinWaveIndex, -1, LevelData.c_MaxWaveCount - 1);
        InRange(s, "MaxWaveIndex", _B.m_MaxWaveIndex, -1, LevelData.c_MaxWaveCount - 1);
        ModeKeys(s, "BannedGameModes", _B.m_BannedGameModes);
        if (_B.m_Icons is null || _B.m_Icons.Count == 0) throw s.Fail("Icons", "needs at least one icon (one per merge level)");
        for (int i = 0; i < _B.m_Icons.Count; i++) NotEmpty(s, At("Icons", i), _B.m_Icons[i]);
        NoNulls(s, "Stats", _B.m_Stats);
        bool trigger = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _B.m_Stats.Count; i++)
        {
            var st = _B.m_Stats[i];
            StatKey(s, At("Stats", i) + ".Key", st.m_Key);
            if (!seen.Add(st.m_Key)) throw s.Fail(At("Stats", i) + ".Key", "stat '" + st.m_Key + "' is listed twice");
            if (st.m_HasMergeFactor) AtLeast(s, At("Stats", i) + ".MergeFactor", st.m_MergeFactor, 0f);
            if (st.m_Key == Constants.c_StatTriggerCount) { trigger = true; AtLeast(s, At("Stats", i) + ".Value", st.m_Value, 1f); }
        }
        if (!trigger) throw s.Fail("Stats", "needs a \"TriggerCount\" stat");
        ValidateDescParams(s, "DeckParams", _B.m_DeckDesc, _B.m_DeckParams);
        ValidateDescParams(s, "ShortParams", _B.m_ShortDesc, _B.m_ShortParams);
        ValidateDescParams(s, "DescParams", _B.m_Desc, _B.m_DescParams);
    }

    static void ValidateCardStat(Scope _S, string _Field, CardStatModifier _M, HashSet<string> _Blocks)
    {
        StatKey(_S, _Field + ".StatKey", _M.m_StatKey);
        if (_M.m_Target == ModifierTarget.BLOCK && !_Blocks.Contains(_M.m_TargetBlockKey))
            throw _S.Fail(_Field + ".TargetBlockKey", "no blocks record has the key '" + _M.m_TargetBlockKey + "'");
    }

    static void ValidateCard(CardData _C, HashSet<string> _Blocks, HashSet<string> _Cards)
    {
        var s = new Scope(_C);
        NotEmpty(s, "DisplayName", _C.m_DisplayName);
        NotEmpty(s, "Icon", _C.m_Icon);
        AtLeast(s, "StartShardGoal", _C.m_StartShardGoal, 1);
        AtLeast(s, "ShardGoalInc", _C.m_ShardGoalInc, 0);
        AtLeast(s, "MaxPickCount", _C.m_MaxPickCount, -1);
        if (_C.m_MaxPickCount == 0) throw s.Fail("MaxPickCount", "0 picks would never offer the card; use -1 for unlimited");
        ModeKeys(s, "BannedGameModes", _C.m_BannedGameModes);
        NoNulls(s, "Thresholds", _C.m_Thresholds);
        // Cards level to index 29: the thresholds at 9, 19 and 29 are read by the texts and the pick count.
        int needed = _C.m_MaxPickCount == -1 ? 1 : Constants.c_CardMaxLevel / Constants.c_CardStepLevelCount;
        if (_C.m_Thresholds.Count < needed)
            throw s.Fail("Thresholds", "has " + _C.m_Thresholds.Count.ToString(CultureInfo.InvariantCulture) + " entries; the card's levels need " + needed.ToString(CultureInfo.InvariantCulture));
        if (_C is CardData_Basic basic)
        {
            NoNulls(s, "StatModifiers", basic.m_StatModifiers);
            for (int i = 0; i < basic.m_StatModifiers.Count; i++) ValidateCardStat(s, At("StatModifiers", i), basic.m_StatModifiers[i], _Blocks);
            if (basic.m_FeatureEnablers is not null)
            {
                NoNulls(s, "FeatureEnablers", basic.m_FeatureEnablers);
                for (int i = 0; i < basic.m_FeatureEnablers.Count; i++)
                {
                    var f = basic.m_FeatureEnablers[i];
                    string field = At("FeatureEnablers", i);
                    NoNulls(s, field + ".Parameters", f.m_Parameters);
                    FeatureKey(s, field + ".FeatureKey", f.m_FeatureKey, f.m_Parameters.Count);
                    if (f.m_Target == ModifierTarget.BLOCK && !_Blocks.Contains(f.m_TargetBlockKey))
                        throw s.Fail(field + ".TargetBlockKey", "no blocks record has the key '" + f.m_TargetBlockKey + "'");
                    for (int p = 0; p < f.m_Parameters.Count; p++)
                        if (f.m_Parameters[p].m_Values is null || f.m_Parameters[p].m_Values.Count == 0)
                            throw s.Fail(At(field + ".Parameters", p) + ".Values", "needs at least one value (one per pick)");
                }
            }
            if (basic.m_HasPickDependency && basic.m_PickDependencies.Count == 0) throw s.Fail("PickDependencies", "needs at least one card key");
            for (int i = 0; i < basic.m_PickDependencies.Count; i++)
                if (!_Cards.Contains(basic.m_PickDependencies[i])) throw s.Fail(At("PickDependencies", i), "no cards record has the key '" + basic.m_PickDependencies[i] + "'");
        }
        if (_C is CardData_EarnCoins coins && coins.m_MultOffsets.Count == 0)
            throw s.Fail("MultOffsets", "needs one offset per threshold");
    }

    static void ValidateSpell(SpellData _S)
    {
        var s = new Scope(_S);
        NotEmpty(s, "Icon", _S.m_Icon);
        AtLeast(s, "LoadDuration", _S.m_LoadDuration, 0.1f);
    }

    static void ValidatePerkStats(Scope _S, List<PerkStatModifier>? _Mods)
    {
        if (_Mods is null) return;
        NoNulls(_S, "StatModifiers", _Mods);
        for (int i = 0; i < _Mods.Count; i++) StatKey(_S, At("StatModifiers", i) + ".StatKey", _Mods[i].m_StatKey);
    }

    static void ValidatePerk(AllyPerkData _P, HashSet<string> _Blocks, HashSet<string> _Cards)
    {
        var s = new Scope(_P);
        AtLeast(s, "Price", _P.m_Price, 0);
        switch (_P)
        {
            case AllyPerkStartingCardData c when !_Cards.Contains(c.m_CardKey): throw s.Fail("CardKey", "no cards record has the key '" + c.m_CardKey + "'");
            case AllyPerkStartingTileData t when !_Blocks.Contains(t.m_TileKey): throw s.Fail("TileKey", "no blocks record has the key '" + t.m_TileKey + "'");
            case AllyPerkTalentBlockStatData b when !_Blocks.Contains(b.m_BlockKey): throw s.Fail("BlockKey", "no blocks record has the key '" + b.m_BlockKey + "'");
            case AllyPerkTalentBlockFeatureData b when !_Blocks.Contains(b.m_BlockKey): throw s.Fail("BlockKey", "no blocks record has the key '" + b.m_BlockKey + "'");
        }
        if (_P is AllyPerkTalentStatData ts) ValidatePerkStats(s, ts.m_StatModifiers);
        if (_P is AllyPerkUpgradeAllData ua) ValidatePerkStats(s, ua.m_StatModifiers);
        if (_P is AllyPerkTalentFeatureData tf)
            for (int i = 0; i < tf.m_FeatureEnablers.Count; i++)
                FeatureKey(s, At("FeatureEnablers", i) + ".FeatureKey", tf.m_FeatureEnablers[i].m_FeatureKey, tf.m_FeatureEnablers[i].m_Parameters.Count);
    }

    static void ValidateGear(GearData _G)
    {
        var s = new Scope(_G);
        NotEmpty(s, "Icon", _G.m_Icon);
        NoNulls(s, "SubStats", _G.m_SubStats);
        // A legendary item uses its first four sub-stats.
        if (_G.m_SubStats.Count < (int)GearRarity.LEGENDARY)
            throw s.Fail("SubStats", "has " + _G.m_SubStats.Count.ToString(CultureInfo.InvariantCulture) + " entries; a legendary item reads 4");
        for (int i = 0; i < _G.m_SubStats.Count; i++)
        {
            if (_G.m_SubStats[i] is GearSubStatData_Stat st)
                for (int m = 0; m < st.m_StatModifiers.Count; m++) StatKey(s, At(At("SubStats", i) + ".StatModifiers", m) + ".StatKey", st.m_StatModifiers[m].m_StatKey);
            if (_G.m_SubStats[i] is GearSubStatData_Feature ft)
                for (int f = 0; f < ft.m_FeatureEnablers.Count; f++)
                    FeatureKey(s, At(At("SubStats", i) + ".FeatureEnablers", f) + ".FeatureKey", ft.m_FeatureEnablers[f].m_FeatureKey, ft.m_FeatureEnablers[f].m_Parameters.Count);
        }
    }

    static void ValidateDungeon(DungeonData _D)
    {
        var s = new Scope(_D);
        NotEmpty(s, "FeatureKey", _D.m_FeatureKey);
        NotEmpty(s, "GameMode", _D.m_GameMode);
        AtLeast(s, "EnterCurrencyAmount", _D.m_EnterCurrencyAmount, 0);
    }

    static void ValidateHero(AllyData _H, List<AllyData> _All)
    {
        var s = new Scope(_H);
        NotEmpty(s, "DisplayName", _H.m_DisplayName);
        NotEmpty(s, "Icon", _H.m_Icon);
        NotEmpty(s, "AllyPrefab", _H.m_AllyPrefab);
        NotEmpty(s, "MainBasePrefab", _H.m_MainBasePrefab);
        AtLeast(s, "StartShardGoal", _H.m_StartShardGoal, 1);
        AtLeast(s, "ShardGoalFactor", _H.m_ShardGoalFactor, 1f);
        AtLeast(s, "StartTokenGoal", _H.m_StartTokenGoal, 0);
        AtLeast(s, "TokenGoalFactor", _H.m_TokenGoalFactor, 1f);
        AtLeast(s, "LevelCount", _H.m_LevelCount, 1);
        AtLeast(s, "Price", _H.m_Price, 0);
        if (_H.m_BuyableByHC) AtLeast(s, "Price", _H.m_Price, 1);
        foreach (var other in _All)
            if (!ReferenceEquals(other, _H) && other.m_Order == _H.m_Order && string.CompareOrdinal(other.m_Key, _H.m_Key) < 0)
                throw s.Fail("Order", "order " + _H.m_Order.ToString(CultureInfo.InvariantCulture) + " is also used by '" + other.m_Key + "'");
        NoNulls(s, "Stats", _H.m_Stats);
        if (_H.m_Stats.Count == 0) throw s.Fail("Stats", "a hero needs its base stats");
        bool damage = false;
        for (int i = 0; i < _H.m_Stats.Count; i++)
        {
            var st = _H.m_Stats[i];
            StatKey(s, At("Stats", i) + ".Key", st.m_Key);
            InRange(s, At("Stats", i) + ".DigitCount", st.m_DigitCount, 0, 6);
            if (st.m_IsDisplayed) NotEmpty(s, At("Stats", i) + ".DisplayName", st.m_DisplayName);
            if (st.m_LevelMode == StatLevelMode.MULTIPLIER) AtLeast(s, At("Stats", i) + ".LevelValue", st.m_LevelValue, 0f);
            if (st.m_Key == Constants.c_StatDamage) damage = true;
        }
        if (!damage) throw s.Fail("Stats", "needs a \"Damage\" stat (every hero and block hit starts from it)");
        NoNulls(s, "Blocks", _H.m_Blocks);
        if (_H.m_Blocks.Count == 0) throw s.Fail("Blocks", "the hero's deck needs at least one block");
        NoNulls(s, "Cards", _H.m_Cards);
        NoNulls(s, "Talents", _H.m_Talents);
        NoNulls(s, "StartingTiles", _H.m_StartingTiles);
        NoNulls(s, "StartingCards", _H.m_StartingCards);
        NoNulls(s, "UpgradeAlls", _H.m_UpgradeAlls);
        NoNulls(s, "BaseEffects", _H.m_BaseEffects);
        CheckPerkKinds<AllyPerkTalentData>(s, "Talents", _H.m_Talents);
        CheckPerkKinds<AllyPerkStartingTileData>(s, "StartingTiles", _H.m_StartingTiles);
        CheckPerkKinds<AllyPerkStartingCardData>(s, "StartingCards", _H.m_StartingCards);
        CheckPerkKinds<AllyPerkUpgradeAllData>(s, "UpgradeAlls", _H.m_UpgradeAlls);
        CheckPerkKinds<AllyPerkBaseEffectData>(s, "BaseEffects", _H.m_BaseEffects);
        if (_H.m_Spell is null) throw s.Fail("Spell", "missing: names the hero's spell");
    }

    static void CheckPerkKinds<T>(Scope _S, string _Field, List<AllyPerkData> _List) where T : AllyPerkData
    {
        for (int i = 0; i < _List.Count; i++)
            if (_List[i] is not T) throw _S.Fail(At(_Field, i), "'" + _List[i].m_Key + "' is a " + _List[i].GetType().Name + ", not a " + typeof(T).Name);
    }

    static void ValidateCampaign(CampaignData _C)
    {
        var s = new Scope(_C);
        NoNulls(s, "MainLevels", _C.m_MainLevels);
        NoNulls(s, "LoopLevels", _C.m_LoopLevels);
        NoNulls(s, "Enviros", _C.m_Enviros);
        if (_C.m_MainLevels.Count == 0) throw s.Fail("MainLevels", "needs at least one chapter");
        if (_C.m_LoopLevels.Count == 0) throw s.Fail("LoopLevels", "needs at least one level to loop once the chapters run out");
        if (_C.m_Enviros.Count == 0) throw s.Fail("Enviros", "needs at least one environment");
        AtLeast(s, "EnviroSwapMod", _C.m_EnviroSwapMod, 1);
    }
}
