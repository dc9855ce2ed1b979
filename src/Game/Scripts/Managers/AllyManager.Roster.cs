using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The roster of heroes between runs: which one is selected, which are owned, buying them with hard currency,
/// levelling them with shards and hero tokens, the shards boosters hand out, and the heroes panel of the menu.
/// </summary>
public partial class AllyManager
{
    public delegate void OnAllyUnlocked(AllyData _Ally);

    /// <summary>A name and an icon of a stat the hero screens show, by <see cref="DisplayStatType"/>.</summary>
    public sealed class DisplayStat
    {
        public string m_DisplayName = "";
        public string m_Icon = "";
    }

    public const string c_HeroUnlockedEvent = "hero_unlocked";
    public const string c_HeroUpgradedEvent = "hero_upgraded";
    public const string c_PerksUnlockedText = "Perks unlocked!";

    /// <summary>Raised when a hero is unlocked, by whatever means.</summary>
    public static event OnAllyUnlocked? onAllyUnlocked;

    /// <summary>The picture of a hero shard, on reward cards, offers and the upgrade cost.</summary>
    public string m_HeroCardIcon = RunIcons.HeroShard;
    /// <summary>The picture of the "Perks unlocked!" popup.</summary>
    public string m_PerksUnlockIcon = RosterArt.PerksUnlocked;
    /// <summary>Tiles of heroes still to come, shown after the locked heroes.</summary>
    public List<string> m_FakeAllyIcons = new(RosterArt.ComingHeroes);
    /// <summary>Indexed by <see cref="DisplayStatType"/>.</summary>
    public List<DisplayStat> m_DisplayStats = new()
    {
        new() { m_DisplayName = "Life", m_Icon = RosterArt.StatLife },
        new() { m_DisplayName = "Damage", m_Icon = RosterArt.StatDamage },
        new() { m_DisplayName = "Armor", m_Icon = RosterArt.StatArmor },
    };
    /// <summary>Header of the locked heroes while the first hero bought with hard currency is still discounted.</summary>
    public string m_HCPromoText = "Your first hero at -66%!";
    public string m_NoHCPromoText = "Heroes to unlock";
    /// <summary>The hero trial mode, kept as an inactive template copy like the default mode.</summary>
    public GameMode? m_TryGameMode;

    /// <summary>Every hero, in roster order.</summary>
    public IReadOnlyList<AllyData> m_Allies = Array.Empty<AllyData>();
    /// <summary>The hero shown in the heroes panel's description card.</summary>
    public AllyData? m_HighlightedAlly;
    /// <summary>The groups of owned and of locked heroes in the heroes panel.</summary>
    public AllyBlockUI? m_UnlockedBlock, m_LockedBlock;
    /// <summary>The heroes panel is built.</summary>
    public bool m_IsUIReady;
    public PanelUI_Upgrade? m_UpgradePanel;
    public PanelButtonUI? m_UpgradePanelButton;

    /// <summary>At creation: the panel and its tab from the menu, the roster from the content.</summary>
    void InitRoster()
    {
        var menu = PreparationView.InstanceIfAny;
        m_UpgradePanel = menu?.m_UpgradePanel;
        m_UpgradePanelButton = menu?.m_UpgradeButton;
        var content = ContentDatabase.Current;
        if (content is not null) m_Allies = content.GetHeroes();
        m_SpikeBlocks = new List<SpikeBlock>();
    }

    void IInitStarted.OnInitStarted() => InitSelectedAlly();

    // ---- queries ---------------------------------------------------------------------------------

    public IReadOnlyList<AllyData> GetAllies() => m_Allies;

    public AllyData? GetAlly(string _Key)
    {
        for (int i = 0; i < m_Allies.Count; i++) if (m_Allies[i].m_Key == _Key) return m_Allies[i];
        return null;
    }

    public Ally? GetAlly() => m_Ally;

    /// <summary>The first hero in roster order not owned yet, or none.</summary>
    public AllyData? GetNextUnlockable()
    {
        for (int i = 0; i < m_Allies.Count; i++) if (!m_Allies[i].IsUnlocked()) return m_Allies[i];
        return null;
    }

    /// <summary>The first owned hero in roster order that can be levelled up now, or none.</summary>
    public AllyData? GetFirstUpgradableAlly()
    {
        for (int i = 0; i < m_Allies.Count; i++) if (m_Allies[i].IsUnlocked() && m_Allies[i].IsUpgradable()) return m_Allies[i];
        return null;
    }

    /// <summary>Some unlocked hero can still take a shard.</summary>
    public bool CanGiveShard()
    {
        int room = 0;
        for (int i = 0; i < m_Allies.Count; i++)
            if (m_Allies[i].IsUnlocked() && m_Allies[i].CanGiveShards(1, ref room)) return true;
        return false;
    }

    public bool IsAllyHighlighted(AllyData _AllyData) => ReferenceEquals(m_HighlightedAlly, _AllyData);
    public bool IsAllySelected(AllyData _AllyData) => ReferenceEquals(m_SelectedAlly, _AllyData);
    public AllyUI? GetAllyUI(AllyData _AllyData) => m_UpgradePanel?.GetAllyUI(_AllyData);

    DisplayStat? GetDisplayStat(DisplayStatType _Type)
    {
        int i = (int)_Type;
        return i >= 0 && i < m_DisplayStats.Count ? m_DisplayStats[i] : null;
    }

    public string GetDisplayStatName(DisplayStatType _Type) => GetDisplayStat(_Type)?.m_DisplayName ?? "";
    public string? GetDisplayStatIcon(DisplayStatType _Type) => GetDisplayStat(_Type)?.m_Icon;

    // ---- start-up --------------------------------------------------------------------------------

    /// <summary>
    /// The saved selection when it names a hero; otherwise the first hero owned from the start, which is saved
    /// as the selection at once. The selected hero is also the one the panel shows.
    /// </summary>
    public void InitSelectedAlly()
    {
        string? saved = SaveManager.GetSelectedAlly();
        var hero = saved is null ? null : GetAlly(saved);
        if (hero is null)
        {
            for (int i = 0; i < m_Allies.Count && hero is null; i++) if (m_Allies[i].m_UnlockAtStart) hero = m_Allies[i];
            if (hero is not null)
            {
                SaveManager.SetSelectedAlly(hero.m_Key);
                PlayerPrefSystem.ForceSave();
            }
        }
        m_SelectedAlly = hero;
        m_HighlightedAlly = hero;
        if (hero is not null) m_UpgradePanel?.HighlightAlly(hero);
    }

    /// <summary>The menu start-up: the dots and the highlighted hero's description; the panel's hero tiles wait until it first shows.</summary>
    public void OnInitLoading()
    {
        m_IsUIReady = true;
        RefreshUpgradeUI();
    }

    /// <summary>Whether the panel is this manager's and its start-up has run.</summary>
    public bool CanBuildUpgradeUI(PanelUI_Upgrade _Panel) => m_IsUIReady && ReferenceEquals(_Panel, m_UpgradePanel);

    /// <summary>
    /// Builds the heroes panel's tiles the first time the panel shows after the menu start-up: the menu comes back
    /// after every level, and most visits never open the heroes tab.
    /// </summary>
    public void BuildUpgradeUI() => InitUpgradeUI();

    /// <summary>
    /// Builds the heroes panel: the owned heroes without a header, then the locked ones under the promotion's
    /// header, then the heroes still to come.
    /// </summary>
    public void InitUpgradeUI()
    {
        var panel = m_UpgradePanel;
        if (panel is null) return;
        var unlocked = new List<AllyData>();
        var locked = new List<AllyData>();
        for (int i = 0; i < m_Allies.Count; i++) (m_Allies[i].IsUnlocked() ? unlocked : locked).Add(m_Allies[i]);

        m_UnlockedBlock = panel.RegisterBlock(false, "");
        for (int i = 0; i < unlocked.Count; i++) m_UnlockedBlock?.RegisterAlly(unlocked[i]);
        m_LockedBlock = panel.RegisterBlock(true, SaveManager.IsAllyHCPromoUsed() ? m_NoHCPromoText : m_HCPromoText);
        for (int i = 0; i < locked.Count; i++) m_LockedBlock?.RegisterAlly(locked[i]);
        for (int i = 0; i < m_FakeAllyIcons.Count; i++) m_LockedBlock?.RegisterFakeAlly(m_FakeAllyIcons[i]);
        panel.RefreshBlocks();
        RefreshUpgradeUI();
    }

    // ---- the panel -------------------------------------------------------------------------------

    public void RefreshUpgradeUI()
    {
        m_UpgradePanel?.Refresh();
        m_UpgradePanel?.RefreshDescUI();
        RefreshNotifs();
    }

    /// <summary>A dot on each hero that can be levelled up now, and on the heroes tab when any has one.</summary>
    public void RefreshNotifs()
    {
        bool any = false;
        for (int i = 0; i < m_Allies.Count; i++)
        {
            var hero = m_Allies[i];
            bool notif = !hero.IsMax() && hero.IsUnlocked() && hero.IsUpgradable();
            GetAllyUI(hero)?.EnableNotif(notif);
            any |= notif;
        }
        m_UpgradePanelButton?.EnableNotif(any);
    }

    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        switch (_Type)
        {
            case GameCurrencyType.HeroToken:
                m_UpgradePanel?.Refresh();
                m_UpgradePanel?.RefreshDescUI();
                RefreshNotifs();
                // The perk's price follows the balance (its colour says whether it can be paid).
                if (AllyPerkView.InstanceIfAny is { } view && view.IsVisible()) OnAllyPerkButton(m_HighlightedPerkIndex);
                break;
            case GameCurrencyType.Hard:
                m_UpgradePanel?.Refresh();
                break;
        }
    }

    public void OnAllyButton(AllyData _AllyData)
    {
        m_HighlightedAlly = _AllyData;
        m_UpgradePanel?.HighlightAlly(_AllyData);
        RefreshUpgradeUI();
    }

    /// <summary>An owned hero becomes the one that plays, saved at once.</summary>
    public void OnSelectButton(AllyData _AllyData)
    {
        if (!_AllyData.IsUnlocked()) return;
        m_SelectedAlly = _AllyData;
        SaveManager.SetSelectedAlly(_AllyData.m_Key);
        PlayerPrefSystem.ForceSave();
        m_UpgradePanel?.HighlightAlly(_AllyData);
        RefreshUpgradeUI();
    }

    /// <summary>
    /// Plays the hero trial with this hero, for this level only: the selection is not saved, so the scene load at
    /// the trial's end brings the saved hero back.
    /// </summary>
    public void OnTryButton(AllyData _AllyData)
    {
        m_SelectedAlly = _AllyData;
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (m_TryGameMode is null)
        {
            Log.Error("AllyManager: no hero trial mode to play");
            return;
        }
        gm.PlayGameMode(m_TryGameMode);
    }

    /// <summary>
    /// Buys a locked hero with hard currency: short of it, the hard-currency shop opens. The first purchase pays
    /// the discounted price (read before the discount is spent) and switches the locked heroes' header.
    /// </summary>
    public void OnBuyButton(AllyData _AllyData)
    {
        if (_AllyData.IsUnlocked()) return;
        if (!_AllyData.IsBuyable())
        {
            ShopManager.Instance.GoToHCShop();
            return;
        }
        CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Hard, _AllyData.GetPrice());
        if (!SaveManager.IsAllyHCPromoUsed())
        {
            SaveManager.UseAllyHCPromo();
            m_LockedBlock?.SetHeaderText(m_NoHCPromoText);
        }
        UnlockAlly(_AllyData);
    }

    /// <summary>
    /// Levels an owned hero up for the shard and hero-token goals of its level; with either short, proposes one
    /// hard-currency deal for what is missing (the level-up waits for the next tap).
    /// </summary>
    public void OnUpgradeButton(AllyData _AllyData)
    {
        if (!_AllyData.IsUnlocked() || _AllyData.IsMax()) return;
        int level = _AllyData.GetLevel();
        if (!_AllyData.IsUpgradable())
        {
            var conversion = ConversionManager.Instance;
            if (conversion is null) return;
            conversion.Clear();
            int shards = _AllyData.GetShardGoal(level) - _AllyData.GetShardCount();
            if (shards > 0) conversion.RegisterHeroCardNeed(_AllyData, shards);
            int tokens = _AllyData.GetTokenGoal(level) - CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken);
            if (tokens > 0) conversion.RegisterHeroTokenNeed(tokens);
            conversion.ProposeDeal();
            return;
        }

        CurrencyManager.Instance.SpendCurrency(GameCurrencyType.HeroToken, _AllyData.GetTokenGoal(level));
        _AllyData.LevelUp();
        PlayerPrefSystem.ForceSave();
        GetAllyUI(_AllyData)?.PlayLevelUp();
        RefreshUpgradeUI();

        int reached = _AllyData.GetLevel();
        if (!SaveManager.ArePerksUnlocked() && m_Categories.Count > 0 && reached >= m_Categories[0].m_UnlockLevel)
        {
            SaveManager.UnlockPerks();
            PlayerPrefSystem.ForceSave();
            PopupManager.Instance.RegisterPerksUnlockedPopup(c_PerksUnlockedText, m_PerksUnlockIcon);
        }
        Vantabel.Event(c_HeroUpgradedEvent, GameManager.Instance.GetLastChapterIndex(), Params.New()
            .Set("hero_name", _AllyData.m_Key)
            .Set("level_reached", reached + 1));
    }

    /// <summary>The deck view: the hero's spell, its blocks, then the shared cards and its own, highest rarity first.</summary>
    public void OnDeckButton(AllyData _AllyData)
    {
        var view = AllyDeckView.Instance;
        if (view is null) return;
        view.ClearSpells();
        if (_AllyData.m_Spell is not null) view.RegisterSpell(_AllyData.m_Spell);
        view.ClearTiles();
        for (int i = 0; i < _AllyData.m_Blocks.Count; i++) view.RegisterTile(_AllyData, _AllyData.m_Blocks[i]);
        view.ClearCards();
        var cards = CardManager.Instance;
        if (cards is not null)
            for (int i = 0; i < cards.m_CommonCards.Count; i++) view.RegisterCard(cards.m_CommonCards[i]);
        for (int i = 0; i < _AllyData.m_Cards.Count; i++) view.RegisterCard(_AllyData.m_Cards[i]);
        view.SortCards();
        view.Show();
    }

    // ---- unlocks and shards ------------------------------------------------------------------------

    /// <summary>
    /// Unlocks a hero (bought, or granted by an experience level, a pass or an offer): saved at once, its tile
    /// moves to the owned heroes, the "New Hero Unlocked" reward plays and <see cref="onAllyUnlocked"/> is raised.
    /// A hero already owned is left as it is: a second unlock would play the reward again and add its cards twice.
    /// </summary>
    public void UnlockAlly(AllyData _AllyData)
    {
        if (_AllyData.IsUnlocked()) return;
        _AllyData.Unlock();
        PlayerPrefSystem.ForceSave();
        if (m_IsUIReady)
        {
            var tile = GetAllyUI(_AllyData);
            if (tile is not null)
            {
                m_LockedBlock?.RemoveAlly(tile);
                m_UnlockedBlock?.AddAlly(tile);
            }
            m_UpgradePanel?.RefreshBlocks();
            RefreshUpgradeUI();
        }
        var rewards = RewardManager.Instance;
        if (rewards is not null)
        {
            rewards.Clear();
            rewards.RegisterHeroReward(_AllyData);
            rewards.Play(false, null);
        }
        Vantabel.Event(c_HeroUnlockedEvent, GameManager.Instance.GetLastChapterIndex(), Params.New().Set("hero_name", _AllyData.m_Key));
        foreach (var listener in Objects.Listeners<IAllyUnlocked>()) listener.OnAllyUnlocked(_AllyData);
        onAllyUnlocked?.Invoke(_AllyData);
    }

    /// <summary>
    /// Hero shards of a booster: up to <paramref name="_AllyCount"/> shuffled heroes that can take shards get
    /// <paramref name="_MinShardByAlly"/> each, the rest of the shards go one by one to random ones among them; no hero
    /// goes past its last level. One reward card per hero; playing the reward screen is the caller's.
    /// </summary>
    public void EarnShards(int _AllyCount, int _ShardCount, int _MinShardByAlly)
    {
        var candidates = new List<AllyData>();
        int room = 0;
        for (int i = 0; i < m_Allies.Count; i++)
            if (m_Allies[i].IsUnlocked() && m_Allies[i].CanGiveShards(1, ref room)) candidates.Add(m_Allies[i]);
        if (candidates.Count == 0 || _AllyCount < 1) return;

        candidates.Shuffle();
        int n = Math.Min(_AllyCount, candidates.Count);
        var shares = new int[n];
        for (int i = 0; i < n; i++) shares[i] = _MinShardByAlly;
        for (int left = _ShardCount - n * _MinShardByAlly; left > 0; left--) shares[Rand.Range(0, n)]++;

        var rewards = RewardManager.Instance;
        for (int i = 0; i < n; i++)
        {
            var hero = candidates[i];
            int amount = shares[i];
            int max = 0;
            if (!hero.CanGiveShards(amount, ref max)) amount = max;
            if (amount <= 0) continue;
            hero.SetShardCount(hero.GetShardCount() + amount);
            rewards?.RegisterHeroShardReward(hero, amount);
        }
        PlayerPrefSystem.ForceSave();
        RefreshUpgradeUI();
    }

    /// <summary>Debug panel: shards for every owned hero, past their goals.</summary>
    public void CheatEarnAllyShards(int _Amount)
    {
        for (int i = 0; i < m_Allies.Count; i++)
            if (m_Allies[i].IsUnlocked()) m_Allies[i].SetShardCount(m_Allies[i].GetShardCount() + _Amount);
        RefreshUpgradeUI();
    }
}

/// <summary>Hears <see cref="AllyManager.onAllyUnlocked"/>: a hero was unlocked.</summary>
public interface IAllyUnlocked { void OnAllyUnlocked(AllyData _Ally); }
