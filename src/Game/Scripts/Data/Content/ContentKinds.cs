namespace Wendhold.Game;

/// <summary>The folders of the content and the kind of record each holds.</summary>
public static class ContentKinds
{
    public readonly record struct Kind(string Folder, Type BaseType);

    /// <summary>
    /// Every kind, found from the <see cref="ContentKindAttribute"/> on its base class, in folder order.
    /// A new kind is its base class with the attribute and a folder of JSON files.
    /// </summary>
    public static readonly Kind[] s_Kinds = FindKinds();

    static Kind[] FindKinds()
    {
        var kinds = new List<Kind>();
        foreach (var type in typeof(ContentKinds).Assembly.GetTypes())
            if (type.GetCustomAttributes(typeof(ContentKindAttribute), false) is [ContentKindAttribute kind])
            {
                if (!typeof(ContentDefinition).IsAssignableFrom(type))
                    throw new InvalidOperationException(type.Name + " is marked as a content kind but is no ContentDefinition");
                kinds.Add(new Kind(kind.Folder, type));
            }
        kinds.Sort((a, b) => string.CompareOrdinal(a.Folder, b.Folder));
        return kinds.ToArray();
    }

    /// <summary>The kind whose records a field of this type refers to, or null.</summary>
    public static Kind? ForReference(Type _Type)
    {
        foreach (var k in s_Kinds) if (k.BaseType.IsAssignableFrom(_Type) || _Type.IsAssignableFrom(k.BaseType)) return k;
        return null;
    }

    /// <summary>The game-mode keys a ban list may name.</summary>
    public static readonly string[] s_GameModeKeys = { "GameMode_Classic", "GameMode_AllCoinsAtStart", "GameMode_RockGolem", "GameMode_Try" };

    /// <summary>Every stat key a definition may author: the shared ones and those each holder reads.</summary>
    public static readonly HashSet<string> s_StatKeys = new(StringComparer.Ordinal)
    {
        // Shared.
        "BaseLife", "TotalLife", "Life", "Armor", "Speed", "Damage", "DamageFactor", "CritChance", "CritDamage", "Cooldown",
        "Range", "TriggerCount", "BulletCount", "BonusTriggerCount", "SpellCooldownFactor", "SpellDamageFactor", "SpellDurationFactor",
        // Hero, base, managers.
        "WaveBonusTriggerCount", "DamageFactorWithFullLife", "DamageFactorOnFullLife", "CritChanceEvery3Waves", "EarnCoinOnKillChance",
        "LifeUpByWave", "HealByWave", "ArmorByWave", "ArmoredDamageFactor", "HealEvery30Kills", "LifeUpEvery50Kills",
        "BonusILCByWave", "ILCFactorByWave", "XPNeededToLevelUp", "FreeRerollCount", "BlockPriceMult", "LifeStepCount", "LifeStepFactor",
        // Cyberpunk.
        "TargetCount", "SubTargetCount", "SubRange", "SubDamageFactor",
        // Dandy.
        "CardCooldown", "DoubleCardProba", "CardHeartDamageFactor", "CardHeartHealFactor", "CardCloverAOERadius", "CardCloverAOEDamageFactor",
        "CardSpadeDamageFactor", "CardSpadeTargetCount", "CardDiamondDamageFactor", "CardDiamondCoinProba", "CardDiamondCritProba", "SpellBonusCardCount",
        // Knight.
        "ShieldKnockbackDuration", "ShieldKnockbackDistance", "ShieldDamageFactor", "BurningShieldDamageFactor", "RegenLifeOnKillFactor",
        // Mad Scientist.
        "PoisonDamageFactor", "PoisonVialCooldown", "PoisonVialRadius", "PoisonVialDuration", "PoisonDuration",
        "MadCloneRadius", "MadCloneDuration", "MadClonePoisonDuration",
        // Mage.
        "OrbDamageFactor", "BigOrbDamageFactor", "OrbCount", "OrbSpeed", "OrbSize", "DamagePerLapFactor", "CritDamagePerLapFactor", "WaveRadiusMult",
        // Necromancer.
        "ConeAttackCooldown", "ConeAttackAngle", "ConeAttackRange", "ConeAttackDamageFactor", "SpectreDamageFactor", "SpectreFearDuration",
        "SpectreOnEnemyDeathProba", "BoneStackProba", "DoubleDropBoneStackProba", "BoneStackCount", "SpectreStrongerDamageFactor",
        // Pirate.
        "BarrelXSize", "BarrelYSize", "BarrelYPos", "BarrelCooldown", "BarrelAOERadius", "BarrelAOEDamageFactor", "BarrelCritChance",
        "BarrelCritFactor", "ILCLapCount", "LapILCAmount",
        // Generic blocks.
        "CoinCount", "DashDuration", "DashSpeedFactor", "HealFactor", "TotalLifeUpFactor",
        // Hero blocks.
        "CardCount", "SpellCooldownPercent", "PossessDuration", "PossessTargetCount", "PossessDamageFactor", "PossessSubDamageFactor",
        "ArmorUpFactor", "StompDuration", "StompDistance", "ConfuseDuration", "MadCloneCount", "MadCloneRange", "MadCloneSpeed",
        "MadClonePoisonDamageFactor", "PoisonWaveRadius", "PoisonWaveDuration", "Radius", "AOERadius", "FreezeDuration",
        "ReviveCount", "NoConsumeProba", "FearDuration", "Duration", "SpectreCount", "BoneDropCount",
        "ChainedAnchorDuration", "ChainedAnchorRotSpeed", "ChainedAnchorRadius", "ShotMinILC", "ShotMaxILC", "ShotMinDamageFactor",
        "ShotMaxDamageFactor", "RicochetCount", "MegaShotDotCount", "MegaShotDamageFactor",
        // Read by the records themselves.
        "StartingCoins",
    };

    /// <summary>Every feature key and the number of parameters its readers index.</summary>
    public static readonly Dictionary<string, int> s_FeatureParameterCounts = new(StringComparer.Ordinal)
    {
        ["BonusTrigger"] = 1, ["DamageWithLowLife"] = 2, ["PowerBelowLife"] = 3, ["CardSpadeConfuse"] = 1, ["MadCloneBoost"] = 2,
        ["PoisonSplatWithSlow"] = 1, ["AttackSpeedBoostOnDash"] = 2, ["PoisonPoolSizeUpProba"] = 2, ["PoisonVialDoubleProba"] = 1,
        ["HealOrbs"] = 1, ["FrostOrbs"] = 1, ["DamageOnFreeze"] = 1, ["SplitPiercingShot"] = 1, ["WaveRadiusUpInWave"] = 2,
        ["PiercingSaber"] = 2, ["EarnCoinsOnMerge"] = 1, ["BarrelWithBurn"] = 2, ["BarrelWithKnockback"] = 2, ["BlockSpike"] = 1,
        ["MagicianHatSlow"] = 2, ["StompWithConfuse"] = 2, ["MagneticBoomerang"] = 3, ["WaveWithBurn"] = 2, ["ChainedAnchorWithConfuse"] = 1,
        ["ArmorMakesDamage"] = 1, ["ArmorBelowLifePercent"] = 2, ["ExtraLifeGivesArmor"] = 1, ["StrangePotion"] = 2,
        ["PoisonReducesDamage"] = 1, ["ConfuseEndsWithSlow"] = 2,
    };
}
