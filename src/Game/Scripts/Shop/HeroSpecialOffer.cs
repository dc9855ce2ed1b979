using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A special offer about one hero, rolled when the offer is drawn and saved under "Ally": the unlock-hero offers
/// (a locked hero, unlocked at a fixed level) and the hero tokens and cards offer (an owned hero not at its last
/// level). Without a saved hero that still exists the offer has no hero and grants nothing.
/// </summary>
public class HeroSpecialOffer
{
    public const string c_AllyValue = "Ally";
    public const string c_HeadIconKey = "HeadIcon";

    public readonly string m_ProductId;

    public HeroSpecialOffer(string _ProductId) => m_ProductId = _ProductId;

    protected static IReadOnlyList<AllyData> Allies() => AllyManager.Instance.GetAllies();

    protected static bool HeroesUnlocked() => XPManager.Instance.IsFeatureUnlocked(XPFeatureType.Heroes);

    /// <summary>Draws one of the candidates uniformly (in roster order) and saves its key; nothing is saved without candidates.</summary>
    protected void RollAmong(List<AllyData> _Candidates)
    {
        if (_Candidates.Count == 0) return;
        var hero = _Candidates[Rand.Range(0, _Candidates.Count)];
        SaveManager.SetSpecialOfferValue(m_ProductId, c_AllyValue, hero.m_Key);
        PlayerPrefSystem.ForceSave();
    }

    public AllyData? GetAllyData()
    {
        string key = SaveManager.GetSpecialOfferValue(m_ProductId, c_AllyValue);
        return key.Length == 0 ? null : AllyManager.Instance.GetAlly(key);
    }

    public (string name, string skeleton, string desc) GetAllyUI()
        => GetAllyData() is { } hero ? (hero.m_DisplayName, hero.m_SkeletonData, hero.m_ShortDesc) : ("", "", "");

    public string? GetHeadIcon() => GetAllyData() is { m_HeadIcon.Length: > 0 } hero ? hero.m_HeadIcon : null;
}

/// <summary>An offer that unlocks a rolled locked hero at a fixed level.</summary>
public sealed class UnlockHeroSpecialOffer : HeroSpecialOffer
{
    public readonly int m_UnlockLevel;

    public UnlockHeroSpecialOffer(string _ProductId, int _UnlockLevel) : base(_ProductId) => m_UnlockLevel = _UnlockLevel;

    static List<AllyData> LockedHeroes()
    {
        var allies = Allies();
        var locked = new List<AllyData>();
        for (int i = 0; i < allies.Count; i++) if (!allies[i].IsUnlocked()) locked.Add(allies[i]);
        return locked;
    }

    public bool IsElligible() => HeroesUnlocked() && LockedHeroes().Count > 0;

    public void Roll() => RollAmong(LockedHeroes());

    /// <summary>The rolled hero exists and is still locked.</summary>
    public bool IsAvailable() => GetAllyData() is { } hero && !hero.IsUnlocked();

    public string? GetRewardIcon(string _Key) => _Key == c_HeadIconKey ? GetHeadIcon() : null;

    /// <summary>
    /// Sets the hero's level and unlocks it, which announces the hero; no reward card of its own. A hero unlocked
    /// meanwhile by other means is left as it is (its level may already be higher).
    /// </summary>
    public void GiveRewards()
    {
        var hero = GetAllyData();
        if (hero is null || hero.IsUnlocked()) return;
        hero.SetLevel(m_UnlockLevel);
        AllyManager.Instance.UnlockAlly(hero);
    }
}
