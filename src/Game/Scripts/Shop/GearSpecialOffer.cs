using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A special offer of one item of every gear of a set at one rarity; the set is rolled when the offer is drawn and
/// saved with it. A set that does not read back is the Prospector set.
/// </summary>
public sealed class GearSpecialOffer
{
    public const string c_GearSetValue = "GearSet";

    public readonly string m_ProductId;
    public readonly GearRarity m_Rarity;

    public GearSpecialOffer(string _ProductId, GearRarity _Rarity)
    {
        m_ProductId = _ProductId;
        m_Rarity = _Rarity;
    }

    public bool IsElligible() => XPManager.Instance.IsFeatureUnlocked(XPFeatureType.Gears);

    public void Roll()
    {
        var sets = Enum.GetValues<GearSet>();
        var set = sets[Rand.Range(0, sets.Length)];
        SaveManager.SetSpecialOfferValue(m_ProductId, c_GearSetValue, set.ToString());
        PlayerPrefSystem.ForceSave();
    }

    public GearSet GetGearSet()
    {
        string saved = SaveManager.GetSpecialOfferValue(m_ProductId, c_GearSetValue);
        return Enum.TryParse<GearSet>(saved, false, out var set) && Enum.IsDefined(set) && saved == set.ToString() ? set : GearSet.PROSPECTOR;
    }

    public (string name, string? icon, string desc) GetSetUI()
    {
        var gears = GearManager.Instance;
        var set = GetGearSet();
        return (gears?.GetSetName(set) ?? "", gears?.GetSetIcon(set), gears?.GetSetSubStatDesc(set) ?? "");
    }

    public void GiveRewards()
    {
        IAPCatalogue.ClearRewards();
        var gears = GearManager.Instance;
        if (gears is not null)
            foreach (var gear in gears.GetSetGears(GetGearSet()))
            {
                if (gear is null) continue;
                gear.SetCount(m_Rarity, gear.GetCount(m_Rarity) + 1);
                RewardManager.Instance.RegisterGearReward(gear, m_Rarity, 1);
            }
        IAPCatalogue.PlayRewards();
        gears?.RefreshGearUI(true);
    }
}
