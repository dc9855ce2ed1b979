/*
 * Defines the perks a hero can own, from price and validation to their effect on a run. Ownership
 * lives in SaveManager under the pair of hero key and perk key, so these definitions hold no
 * player state. Validate runs down the inheritance chain, base checks first, and the described
 * stat and feature perks end by formatting their text to prove its placeholders are filled. During
 * a run, Apply pushes modifiers or features into the live hero, blocks, block data, main base or
 * coin balance, and does nothing when its target is absent. The starting card and tile perks have
 * no Apply and only name what to give.
 */
namespace Wendhold.Game;

/// <summary>A hero perk, bought with hero tokens.</summary>
[ContentKind("perks")]
public class AllyPerkData : ContentDefinition
{
    [ValueRange(0, ContentLimits.c_Amount)] public int m_Price;

    /// <summary>
    /// A price of 0 passes, so a perk may be free. Overrides call this through base.Validate, and
    /// dropping that call would lose the price check for their kind.
    /// </summary>
    protected internal override void Validate(ContentCheck _Check) => _Check.AtLeast("Price", m_Price, 0);

    /// <summary>
    /// The hero key is part of the lookup, so one perk can be unlocked for one hero and still
    /// locked for another.
    /// </summary>
    public bool IsUnlocked(string _AllyKey) => SaveManager.IsAllyPerkUnlocked(_AllyKey, m_Key);
    /// <summary>
    /// Only records the unlock: m_Price is not read here, so the caller has to settle the payment.
    /// </summary>
    public void Unlock(string _AllyKey) => SaveManager.UnlockAllyPerk(_AllyKey, m_Key);

    internal static MainBase? RunMainBase()
    {
        // GetMainBase is asked only once HasMainBase has said yes. No mode, or a mode without a
        // main base, gives null, which the Apply methods take as nothing to do.
        var mode = GameManager.Instance.m_GameMode;
        return mode is not null && mode.HasMainBase() ? mode.GetMainBase() : null;
    }
}

/// <summary>A card picked at the start of each run.</summary>
public class AllyPerkStartingCardData : AllyPerkData
{
    /// <summary>
    /// Validation here only requires the key to be non-empty.
    /// </summary>
    [KeyOf(typeof(CardData))] public string m_CardKey = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("CardKey", m_CardKey);
    }
}

/// <summary>A block placed at the start of each run.</summary>
public class AllyPerkStartingTileData : AllyPerkData
{
    [KeyOf(typeof(BlockData))] public string m_TileKey = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("TileKey", m_TileKey);
    }
}

/// <summary>Turns on the hero's main-base effect.</summary>
public class AllyPerkBaseEffectData : AllyPerkData
{
    public string m_DisplayName = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public string m_Desc = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.NotEmpty("Desc", m_Desc);
    }

    /// <summary>The run's main base turns its effect on.</summary>
    public void Apply() => RunMainBase()?.EnableBaseEffect();
}

/// <summary>
/// A perk with a text and an effect. Subclasses pair a payload (stat modifiers or feature enablers)
/// with a target (hero, block or main base), and GetDesc builds the shown text from m_RawDesc and
/// that payload.
/// </summary>
public abstract class AllyPerkTalentData : AllyPerkData
{
    public string m_DisplayName = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public string m_RawDesc = "";
    public abstract void Apply();
    public abstract string GetDesc();

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("DisplayName", m_DisplayName);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.NotEmpty("RawDesc", m_RawDesc);
    }

    /// <summary>A description whose placeholders are not all filled would show braces to the player.</summary>
    internal static void CheckFilled(ContentCheck _Check, string _Desc)
    {
        // Expects the formatted text, not the raw one. Any opening brace left counts as an
        // unfilled placeholder, so a description cannot use a literal brace either.
        if (_Desc.Contains('{', StringComparison.Ordinal))
            throw _Check.Fail("RawDesc", "\"" + _Desc + "\" has a placeholder that none of its modifiers fills");
    }
}

public abstract class AllyPerkTalentStatData : AllyPerkTalentData
{
    public List<PerkStatModifier>? m_StatModifiers;

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        // The modifiers are checked before GetDesc formats with them, so a bad list is reported as
        // such and not as a text problem.
        CheckStats(_Check, m_StatModifiers);
        CheckFilled(_Check, GetDesc());
    }

    /// <summary>A stat perk changes at least one stat, each named.</summary>
    internal static void CheckStats(ContentCheck _Check, List<PerkStatModifier>? _Modifiers)
    {
        _Check.NotEmptyList("StatModifiers", _Modifiers, "a stat perk changes at least one stat");
        _Check.KeysGiven("StatModifiers", _Modifiers, "StatKey", m => m.m_StatKey);
    }

    /// <summary>
    /// The numbers in the text come from the same modifiers that Apply uses, so changing a value in
    /// the content changes both.
    /// </summary>
    public override string GetDesc() => FixedStatModifier.FormatAll(m_RawDesc, m_StatModifiers);
}

public class AllyPerkTalentAllyStatData : AllyPerkTalentStatData
{
    public override void Apply()
    {
        // Needs the run's hero to exist already: with no hero the call ends quietly and is not
        // retried later.
        var hero = AllyManager.Instance.m_Ally;
        if (hero is null || m_StatModifiers is null) return;
        for (int i = 0; i < m_StatModifiers.Count; i++) m_StatModifiers[i].Apply(hero);
    }
}

public class AllyPerkTalentBlockStatData : AllyPerkTalentStatData
{
    [KeyOf(typeof(BlockData))] public string m_BlockKey = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("BlockKey", m_BlockKey);
    }

    public override void Apply()
    {
        // An unknown block key stops here, before any block is touched.
        var data = ChoiceManager.Instance.GetBlockData(m_BlockKey);
        if (data is null || m_StatModifiers is null) return;
        var blocks = AllyManager.Instance.GetBlocks();
        for (int i = 0; i < m_StatModifiers.Count; i++)
        {
            // Blocks match by identity, not by key: a block counts only if it holds the very
            // object GetBlockData returned. A null block list skips this step, but the data below
            // is still changed.
            if (blocks is not null)
                for (int b = 0; b < blocks.Count; b++)
                    if (ReferenceEquals(blocks[b].GetBlockData(), data)) m_StatModifiers[i].Apply(blocks[b]);
            // The data is a target of its own, changed once per modifier however many blocks
            // match. With 2 modifiers and 3 matching blocks, Apply runs 6 times on blocks and 2
            // times on the data.
            m_StatModifiers[i].Apply(data);
        }
    }
}

public class AllyPerkTalentMainBaseArmorData : AllyPerkTalentStatData
{
    public override void Apply() => ApplyMainBaseArmor(m_StatModifiers);

    /// <summary>
    /// Shared by the talent and the upgrade-all armor perks, so a change here alters both.
    /// </summary>
    internal static void ApplyMainBaseArmor(List<PerkStatModifier>? _Modifiers)
    {
        var mainBase = RunMainBase();
        if (mainBase is null || _Modifiers is null) return;
        for (int i = 0; i < _Modifiers.Count; i++)
        {
            var m = _Modifiers[i];
            // An armor value is a share of the base-life stat, added as a flat offset: with base
            // life 200 and a value of 0.1, armor rises by 20. Other stats go through the
            // modifier's own Apply unscaled.
            if (m.m_StatKey == Constants.c_StatArmor)
                mainBase.ApplyStatModifier(Constants.c_StatArmor, mainBase.GetStat(Constants.c_StatBaseLife) * m.m_Value, ModifierType.OFFSET);
            else m.Apply(mainBase);
        }
    }
}

public abstract class AllyPerkTalentFeatureData : AllyPerkTalentData
{
    public List<PerkFeatureEnabler> m_FeatureEnablers = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmptyList("FeatureEnablers", m_FeatureEnablers, "a feature perk switches at least one feature on");
        _Check.KeysGiven("FeatureEnablers", m_FeatureEnablers, "FeatureKey", f => f.m_FeatureKey);
        // Parameters are checked for nulls before GetDesc below formats the text from these
        // enablers.
        for (int i = 0; i < m_FeatureEnablers.Count; i++) _Check.NoNulls(ContentCheck.At("FeatureEnablers", i) + ".Parameters", m_FeatureEnablers[i].m_Parameters);
        CheckFilled(_Check, GetDesc());
    }

    public override string GetDesc() => FixedFeatureEnabler.FormatAll(m_RawDesc, m_FeatureEnablers);
}

public class AllyPerkTalentAllyFeatureData : AllyPerkTalentFeatureData
{
    public override void Apply()
    {
        var hero = AllyManager.Instance.m_Ally;
        // Without a hero the features are dropped silently, as with the hero's stat perks.
        if (hero is null) return;
        for (int i = 0; i < m_FeatureEnablers.Count; i++) m_FeatureEnablers[i].Apply(hero);
    }
}

public class AllyPerkTalentBlockFeatureData : AllyPerkTalentFeatureData
{
    [KeyOf(typeof(BlockData))] public string m_BlockKey = "";

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("BlockKey", m_BlockKey);
    }

    public override void Apply()
    {
        var data = ChoiceManager.Instance.GetBlockData(m_BlockKey);
        if (data is null) return;
        var blocks = AllyManager.Instance.GetBlocks();
        for (int i = 0; i < m_FeatureEnablers.Count; i++)
        {
            // As with block stats, only blocks holding this same data object get the feature, and
            // a null list just skips them.
            if (blocks is not null)
                for (int b = 0; b < blocks.Count; b++)
                    if (ReferenceEquals(blocks[b].GetBlockData(), data)) m_FeatureEnablers[i].Apply(blocks[b]);
            // Runs once per enabler, outside the block loop, so the data gets the feature even
            // when no block matches.
            m_FeatureEnablers[i].Apply(data);
        }
    }
}

/// <summary>
/// Sits beside the talents, not under them: a type test for AllyPerkTalentData does not match it,
/// and it calls the talents' static checks instead of inheriting them.
/// </summary>
public abstract class AllyPerkUpgradeAllData : AllyPerkData
{
    public string m_DisplayName = "";
    [Names(NameKind.Picture)] public string m_Icon = "";
    public string m_RawDesc = "";
    public List<PerkStatModifier>? m_StatModifiers;

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        _Check.NotEmpty("Icon", m_Icon);
        _Check.NotEmpty("RawDesc", m_RawDesc);
        AllyPerkTalentStatData.CheckStats(_Check, m_StatModifiers);
        AllyPerkTalentData.CheckFilled(_Check, GetDesc());
    }

    public abstract void Apply();

    public string GetDesc() => FixedStatModifier.FormatAll(m_RawDesc, m_StatModifiers);
}

public class AllyPerkUpgradeAllAllyData : AllyPerkUpgradeAllData
{
    public override void Apply()
    {
        var hero = AllyManager.Instance.m_Ally;
        if (hero is null || m_StatModifiers is null) return;
        for (int i = 0; i < m_StatModifiers.Count; i++) m_StatModifiers[i].Apply(hero);
    }
}

public class AllyPerkUpgradeAllMainBaseArmorData : AllyPerkUpgradeAllData
{
    /// <summary>
    /// Uses the talent's rule, so an armor value here is also a share of base life.
    /// </summary>
    public override void Apply() => AllyPerkTalentMainBaseArmorData.ApplyMainBaseArmor(m_StatModifiers);
}

public class AllyPerkUpgradeAllMainBaseData : AllyPerkUpgradeAllData
{
    public override void Apply()
    {
        var mainBase = RunMainBase();
        if (mainBase is null || m_StatModifiers is null) return;
        // Each modifier is applied as it stands: unlike in the armor perks, an armor entry is not
        // scaled by base life.
        for (int i = 0; i < m_StatModifiers.Count; i++) m_StatModifiers[i].Apply(mainBase);
    }
}

public class AllyPerkUpgradeAllStartingCoinsData : AllyPerkUpgradeAllData
{
    /// <summary>The modifier's stat: its value is the coins given at the start of a run.</summary>
    [StatKey] public const string c_StatStartingCoins = "StartingCoins";

    public override void Apply()
    {
        if (m_StatModifiers is null) return;
        // Entries with another stat key are skipped. Each match is rounded and paid on its own,
        // halves going to the even number: 2.5 pays 2, 3.5 pays 4, and two entries of 10.4 pay 20,
        // not 21.
        for (int i = 0; i < m_StatModifiers.Count; i++)
            if (m_StatModifiers[i].m_StatKey == c_StatStartingCoins)
                CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, (int)MathF.Round(m_StatModifiers[i].m_Value), false, false, System.Numerics.Vector3.Zero);
    }
}
