using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The perk screens of the menu: each hero has five perk categories, usable from a hero level on; perks are bought
/// with hero tokens and one perk per category is selected for the hero's runs.
/// </summary>
public partial class AllyManager
{
    /// <summary>One perk category as its button and the perk screen show it.</summary>
    public sealed class Category
    {
        public string m_DisplayName = "";
        public string m_Desc = "";
        /// <summary>The hero level index from which the category is usable; shown as that index + 1.</summary>
        public int m_UnlockLevel;
        public Color m_Color = Color.White;
        public Color m_EffectColor = Color.White;
        /// <summary>The category button lights up once a perk is selected in it.</summary>
        public bool m_EnableHighlight = true;
    }

    /// <summary>Indexed by <see cref="PerkCategoryType"/>; the first one's unlock level also opens the perks feature.</summary>
    public List<Category> m_Categories = new()
    {
        new() { m_DisplayName = "Talent", m_Desc = "Sharpens what this hero does best.", m_UnlockLevel = 2, m_Color = new Color(0.93f, 0.55f, 0.2f), m_EffectColor = new Color(1f, 0.8f, 0.45f) },
        new() { m_DisplayName = "Opening block", m_Desc = "A block waits on the board when a run starts.", m_UnlockLevel = 4, m_Color = new Color(0.25f, 0.62f, 0.9f), m_EffectColor = new Color(0.6f, 0.85f, 1f) },
        new() { m_DisplayName = "Opening card", m_Desc = "A card is taken for free when a run starts.", m_UnlockLevel = 6, m_Color = new Color(0.6f, 0.38f, 0.92f), m_EffectColor = new Color(0.82f, 0.68f, 1f) },
        new() { m_DisplayName = "Every hero", m_Desc = "A bonus every hero enjoys in every run, whoever plays.", m_UnlockLevel = 9, m_Color = new Color(0.3f, 0.72f, 0.4f), m_EffectColor = new Color(0.65f, 0.95f, 0.7f) },
        new() { m_DisplayName = "Base power", m_Desc = "Wakes up the special power of this hero's base.", m_UnlockLevel = 12, m_Color = new Color(0.86f, 0.3f, 0.36f), m_EffectColor = new Color(1f, 0.62f, 0.64f) },
    };
    /// <summary>The icon of a category with no perk selected.</summary>
    public string m_EmptyCategoryIcon = RosterArt.EmptyCategory;

    public PerkCategoryType m_SelectedCategory;
    public bool m_IsSelectedCategoryUnlocked;
    /// <summary>The perk the perk screen shows.</summary>
    public AllyPerkData? m_HighlightedPerk;
    public int m_HighlightedPerkIndex;
    /// <summary>Perks in the shown category.</summary>
    public int m_PerkCount;

    /// <summary>A hero's perks of one category, in the record's order.</summary>
    public static List<AllyPerkData> GetPerks(AllyData _AllyData, PerkCategoryType _Category) => _Category switch
    {
        PerkCategoryType.Talent => _AllyData.m_Talents,
        PerkCategoryType.StartingTile => _AllyData.m_StartingTiles,
        PerkCategoryType.StartingCard => _AllyData.m_StartingCards,
        PerkCategoryType.UpgradeAllHeroes => _AllyData.m_UpgradeAlls,
        _ => _AllyData.m_BaseEffects,
    };

    Category? GetCategory(PerkCategoryType _Category)
    {
        int i = (int)_Category;
        return i >= 0 && i < m_Categories.Count ? m_Categories[i] : null;
    }

    bool IsCategoryUnlocked(AllyData _AllyData, PerkCategoryType _Category)
        => GetCategory(_Category) is { } c && _AllyData.GetLevel() >= c.m_UnlockLevel;

    /// <summary>The picture of a perk: its own icon, the first icon of its block, or its card's icon.</summary>
    public string? GetPerkIcon(AllyData _AllyData, AllyPerkData _Perk) => _Perk switch
    {
        AllyPerkTalentData talent => talent.m_Icon,
        AllyPerkUpgradeAllData all => all.m_Icon,
        AllyPerkBaseEffectData effect => effect.m_Icon,
        AllyPerkStartingTileData tile => _AllyData.GetBlock(tile.m_TileKey)?.GetIcon(0),
        AllyPerkStartingCardData card => CardManager.Instance.GetCardData(card.m_CardKey)?.m_Icon,
        _ => null,
    };

    /// <summary>The icon of the highlighted hero's selected perk in a category, or none.</summary>
    public string? GetSelectedSkillIcon(PerkCategoryType _Category)
    {
        var hero = m_HighlightedAlly;
        if (hero is null) return null;
        var perk = GetSelectedPerk(hero, _Category);
        return perk is null ? null : GetPerkIcon(hero, perk);
    }

    /// <summary>The name and the description the perk screen shows for a perk.</summary>
    public (string name, string desc) GetPerkTexts(AllyData _AllyData, AllyPerkData _Perk)
    {
        switch (_Perk)
        {
            case AllyPerkTalentData talent: return (talent.m_DisplayName, talent.GetDesc());
            case AllyPerkStartingTileData tile:
                var block = _AllyData.GetBlock(tile.m_TileKey);
                return block is null ? ("", "") : (block.m_DisplayName, block.GetPerkDesc(_AllyData));
            case AllyPerkStartingCardData card: return (CardManager.Instance.GetCardData(card.m_CardKey)?.GetDeckDesc() ?? "", "");
            case AllyPerkUpgradeAllData all: return (all.GetDesc(), "");
            case AllyPerkBaseEffectData effect: return (effect.m_DisplayName, effect.m_Desc);
            default: return ("", "");
        }
    }

    // ---- the perk screen -----------------------------------------------------------------------------

    /// <summary>Opens the perk screen of the hero shown in the panel, on its first category.</summary>
    public void OnPerkButton()
    {
        var hero = m_HighlightedAlly;
        var view = AllyPerkView.Instance;
        if (hero is null || view is null) return;
        view.Init(hero);
        view.ClearCategories();
        for (int i = 0; i < m_Categories.Count; i++)
        {
            var c = m_Categories[i];
            var type = (PerkCategoryType)i;
            view.RegisterCategory(c.m_DisplayName, hero.GetLevel() < c.m_UnlockLevel, c.m_UnlockLevel + 1, c.m_Color, c.m_EffectColor);
            string? icon = GetSelectedSkillIcon(type);
            if (icon is not null) view.SetCategoryIcon(i, icon, c.m_EnableHighlight);
            else view.SetCategoryIcon(i, m_EmptyCategoryIcon, false);
        }
        OnCharacterCategoryButton(0);
        view.Show();
    }

    /// <summary>Shows a category: its description and its perks, the selected one marked and shown first.</summary>
    public void OnCharacterCategoryButton(int _Index)
    {
        var hero = m_HighlightedAlly;
        var view = AllyPerkView.Instance;
        if (hero is null || view is null || _Index < 0 || _Index >= m_Categories.Count) return;
        var category = m_Categories[_Index];
        for (int i = 0; i < m_Categories.Count; i++) view.SetCategorySelected(i, i == _Index);
        view.SetCategoryDesc(category.m_Desc);
        m_SelectedCategory = (PerkCategoryType)_Index;
        m_IsSelectedCategoryUnlocked = hero.GetLevel() >= category.m_UnlockLevel;
        string? saved = SaveManager.GetSelectedAllyPerk(hero.m_Key, m_SelectedCategory.ToString());
        view.ClearPerks();
        var perks = GetPerks(hero, m_SelectedCategory);
        int shown = 0;
        for (int i = 0; i < perks.Count; i++)
        {
            view.RegisterPerk(GetPerkIcon(hero, perks[i]), category.m_Color, category.m_EffectColor);
            view.SetPerkLocked(i, false);
            bool isSelected = !string.IsNullOrEmpty(saved) && perks[i].m_Key == saved;
            view.SetPerkHighlighted(i, isSelected);
            view.SetPerkSelected(i, isSelected);
            if (isSelected) shown = i;
        }
        m_PerkCount = perks.Count;
        OnAllyPerkButton(shown);
    }

    /// <summary>Shows a perk of the chosen category: its texts, and the buy or select button that applies to it.</summary>
    public void OnAllyPerkButton(int _Index)
    {
        var hero = m_HighlightedAlly;
        var view = AllyPerkView.Instance;
        if (hero is null || view is null) return;
        m_HighlightedPerkIndex = _Index;
        var perks = GetPerks(hero, m_SelectedCategory);
        m_PerkCount = perks.Count;
        if (_Index < 0 || _Index >= perks.Count)
        {
            // A category without perks: nothing to inspect, buy or select.
            m_HighlightedPerk = null;
            view.SetPerkName("");
            view.SetPerkDesc("");
            view.EnableBuyButton(false);
            view.EnableSelectButton(false);
            return;
        }
        var perk = perks[_Index];
        m_HighlightedPerk = perk;
        var (name, desc) = GetPerkTexts(hero, perk);
        view.SetPerkName(name);
        view.SetPerkDesc(desc);
        for (int i = 0; i < perks.Count; i++) view.SetPerkHighlighted(i, i == _Index);

        if (!m_IsSelectedCategoryUnlocked)
        {
            view.EnableBuyButton(false);
            view.EnableSelectButton(false);
        }
        else if (perk.IsUnlocked(hero.m_Key))
        {
            view.EnableBuyButton(false);
            view.EnableSelectButton(SaveManager.GetSelectedAllyPerk(hero.m_Key, m_SelectedCategory.ToString()) != perk.m_Key);
        }
        else
        {
            string price = perk.m_Price.ToString(CultureInfo.InvariantCulture);
            if (HeroTokens() < perk.m_Price) price = GameSystem.GetDeniedText(price);
            view.EnableBuyButton(true);
            view.SetBuyButtonText(price);
            view.EnableSelectButton(false);
        }
    }

    static int HeroTokens() => CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken);

    /// <summary>Buys the shown perk with hero tokens and selects it; short of tokens, proposes a deal for the rest.</summary>
    public void OnBuyPerkButton()
    {
        var hero = m_HighlightedAlly;
        var perk = m_HighlightedPerk;
        if (!m_IsSelectedCategoryUnlocked || hero is null || perk is null || perk.IsUnlocked(hero.m_Key)) return;
        int balance = HeroTokens();
        if (balance < perk.m_Price)
        {
            var conversion = ConversionManager.Instance;
            if (conversion is null) return;
            conversion.Clear();
            conversion.RegisterHeroTokenNeed(perk.m_Price - balance);
            conversion.ProposeDeal();
            return;
        }
        CurrencyManager.Instance.SpendCurrency(GameCurrencyType.HeroToken, perk.m_Price);
        perk.Unlock(hero.m_Key);
        SaveManager.SetSelectedAllyPerk(hero.m_Key, m_SelectedCategory.ToString(), perk.m_Key);
        PlayerPrefSystem.ForceSave();
        AllyPerkView.Instance.EnableBuyButton(false);
        OnSelectPerkButton();
    }

    /// <summary>Makes the shown perk the category's selection for the hero's runs.</summary>
    public void OnSelectPerkButton()
    {
        var hero = m_HighlightedAlly;
        var perk = m_HighlightedPerk;
        if (!m_IsSelectedCategoryUnlocked || hero is null || perk is null || !perk.IsUnlocked(hero.m_Key)) return;
        SaveManager.SetSelectedAllyPerk(hero.m_Key, m_SelectedCategory.ToString(), perk.m_Key);
        PlayerPrefSystem.ForceSave();
        var view = AllyPerkView.Instance;
        int category = (int)m_SelectedCategory;
        if (view is not null)
        {
            view.SetCategoryIcon(category, GetPerkIcon(hero, perk) ?? m_EmptyCategoryIcon, GetCategory(m_SelectedCategory)?.m_EnableHighlight ?? false);
            for (int i = 0; i < m_PerkCount; i++) view.SetPerkSelected(i, i == m_HighlightedPerkIndex);
            view.EnableSelectButton(false);
        }
        m_SelectedPerks ??= new List<SelectedPerk>();
        for (int i = 0; i < m_SelectedPerks.Count; i++)
        {
            if (m_SelectedPerks[i].m_Category != m_SelectedCategory) continue;
            m_SelectedPerks[i].m_PerkKey = perk.m_Key;
            return;
        }
        m_SelectedPerks.Add(new SelectedPerk { m_Category = m_SelectedCategory, m_PerkKey = perk.m_Key });
    }
}
