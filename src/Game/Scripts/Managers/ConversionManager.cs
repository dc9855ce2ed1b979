using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

public enum ConversionType
{
    HeroCard = 0,
    HeroToken = 1,
    GearDesign = 2,
}

/// <summary>
/// Turns what an upgrade lacks (hero shards, hero tokens, gear designs) into one hard-currency deal: the caller
/// clears the needs, registers each shortfall and proposes the deal; accepting pays and grants the missing amounts
/// through the reward screen. The upgrade itself waits for the player's next tap.
/// </summary>
public sealed class ConversionManager : SingletonMB<ConversionManager>
{
    /// <summary>One missing resource of the deal.</summary>
    public sealed class Need
    {
        public ConversionType m_Type;
        /// <summary>The hero whose shards are missing (hero shards only).</summary>
        public AllyData? m_AllyData;
        /// <summary>The slot whose designs are missing (gear designs only).</summary>
        public GearSlotType m_GearSlotType;
        public int m_Amount;
    }

    public const string c_Placement = "ConversionPopup";

    /// <summary>Hard currency per missing hero shard, hero token and gear design.</summary>
    public float m_HeroCardValue = 1.5f;
    public float m_HeroTokenValue = 0.2f;
    public float m_GearDesignValue = 0.5f;
    /// <summary>The price of the deal last proposed.</summary>
    public int m_HCPrice;
    public List<Need>? m_Needs;

    public void Clear() => m_Needs?.Clear();

    public void RegisterHeroCardNeed(AllyData _AllyData, int _Amount)
        => RegisterNeed(new Need { m_Type = ConversionType.HeroCard, m_AllyData = _AllyData, m_Amount = _Amount });

    public void RegisterHeroTokenNeed(int _Amount) => RegisterNeed(new Need { m_Type = ConversionType.HeroToken, m_Amount = _Amount });

    public void RegisterGearDesignNeed(GearSlotType _GearSlotType, int _Amount)
        => RegisterNeed(new Need { m_Type = ConversionType.GearDesign, m_GearSlotType = _GearSlotType, m_Amount = _Amount });

    public void RegisterNeed(Need _Need)
    {
        m_Needs ??= new List<Need>();
        m_Needs.Add(_Need);
    }

    float GetValue(ConversionType _Type) => _Type switch
    {
        ConversionType.HeroCard => m_HeroCardValue,
        ConversionType.HeroToken => m_HeroTokenValue,
        _ => m_GearDesignValue,
    };

    /// <summary>The price of the registered needs: their worth summed in list order, rounded up.</summary>
    public int ComputePrice()
    {
        float sum = 0f;
        if (m_Needs is not null)
            for (int i = 0; i < m_Needs.Count; i++) sum += GetValue(m_Needs[i].m_Type) * m_Needs[i].m_Amount;
        return (int)MathF.Ceiling(sum);
    }

    static int HardCurrency() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.Hard);

    /// <summary>
    /// Prices the needs and opens the popup. A price the player cannot pay shows in the denied colour, and its
    /// accept button (which then leads to the hard-currency shop) works only while the shop is open.
    /// </summary>
    public void ProposeDeal()
    {
        if (m_Needs is null || m_Needs.Count == 0) return;
        m_HCPrice = ComputePrice();
        string text = IntToStr.Format(m_HCPrice);
        bool interactable = true;
        if (HardCurrency() < m_HCPrice)
        {
            text = GameSystem.GetDeniedText(text);
            interactable = ShopManager.Instance.IsShopUnlocked();
        }
        var popup = ConversionPopup.Instance;
        if (popup is null) return;
        popup.Init(text, interactable);
        popup.Show();
    }

    /// <summary>Pays the deal and grants what was missing; short of hard currency, opens its shop and grants nothing.</summary>
    public void OnAcceptButton()
    {
        if (HardCurrency() < m_HCPrice)
        {
            ShopManager.Instance.GoToHCShop();
        }
        else if (m_Needs is not null && m_Needs.Count > 0)
        {
            var rewards = RewardManager.Instance;
            rewards?.Clear();
            GameSystem.SpendHardCurrency(c_Placement, m_HCPrice);
            for (int i = 0; i < m_Needs.Count; i++)
            {
                var need = m_Needs[i];
                switch (need.m_Type)
                {
                    case ConversionType.GearDesign:
                        GearManager.Instance.EarnDesigns(need.m_GearSlotType, need.m_Amount);
                        break;
                    case ConversionType.HeroToken:
                        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.HeroToken, need.m_Amount);
                        rewards?.RegisterCurrencyReward(GameCurrencyType.HeroToken, need.m_Amount);
                        break;
                    case ConversionType.HeroCard:
                        if (need.m_AllyData is null) break;
                        need.m_AllyData.SetShardCount(need.m_AllyData.GetShardCount() + need.m_Amount);
                        rewards?.RegisterHeroShardReward(need.m_AllyData, need.m_Amount);
                        AllyManager.Instance.RefreshUpgradeUI();
                        break;
                }
            }
            PlayerPrefSystem.ForceSave();
            rewards?.Play(false, null);
        }
        ConversionPopup.Instance.Hide();
    }

    /// <summary>Closes the popup; the needs stay until the next deal clears them.</summary>
    public void OnRefuseButton() => ConversionPopup.Instance.Hide();
}
