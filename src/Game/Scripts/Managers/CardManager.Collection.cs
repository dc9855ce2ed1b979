using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The card collection in the menu: the card panel's sets, the tab's dot, and upgrading a card.</summary>
public sealed partial class CardManager : IInitLoading, IAllyUnlocked, ICurrencyChanged, IViewShown<PreparationView>
{
    public const string c_CommonSetKey = "Shared";
    public const string c_CardUpgradeEvent = "card_upgrade";

    static PanelUI_Card? Panel() => PreparationView.InstanceIfAny?.m_CardPanel;

    /// <summary>The menu start-up: the tab's dot. The panel's sets wait until the panel first shows (<see cref="BuildPanelSets"/>).</summary>
    public void OnInitLoading()
    {
        m_IsUIReady = true;
        RefreshCardUI();
    }

    /// <summary>
    /// Builds the card panel's sets, the shared set first, then one set per owned hero in roster order, the first time
    /// the panel shows after the menu start-up: the menu comes back after every level, and most visits never open it.
    /// </summary>
    public void BuildPanelSets(PanelUI_Card _Panel)
    {
        var shared = _Panel.RegisterAllySet(c_CommonSetKey, 0, m_CommonCardTitle);
        for (int i = 0; i < m_CommonCards.Count; i++) shared?.RegisterCard(c_CommonSetKey, m_CommonCards[i]);
        var heroes = ContentDatabase.Current?.GetHeroes();
        if (heroes is not null)
            for (int h = 0; h < heroes.Count; h++)
            {
                var hero = heroes[h];
                if (hero.IsUnlocked()) RegisterHeroSet(_Panel, hero);
            }
        RefreshCardUI();
    }

    static void RegisterHeroSet(PanelUI_Card _Panel, AllyData _Hero)
    {
        var set = _Panel.RegisterAllySet(_Hero.m_Key, _Hero.m_Order + 1, _Hero.m_DisplayName);
        for (int i = 0; i < _Hero.m_Cards.Count; i++) set?.RegisterCard(_Hero.m_Key, _Hero.m_Cards[i]);
    }

    /// <summary>A hero unlocked after the panel was built brings its set.</summary>
    public void OnAllyUnlocked(AllyData _Hero)
    {
        if (!m_IsUIReady) return;
        if (Panel() is { contentBuilt: true } panel) RegisterHeroSet(panel, _Hero);
        RefreshCardUI();
    }

    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        if (_Type != GameCurrencyType.Soft) return;
        if (CardView.InstanceIfAny is { } view && view.IsVisible()) view.Reinit();
        // The panel and the cards tab's dot are on the menu's screen: while a level hides it, they wait for it to show.
        if (m_CardUI.RunsNow()) RefreshCardUI();
    }

    WhileMenuHidden m_CardUI;

    public void OnViewShown(PreparationView _View)
    {
        if (m_CardUI.Shown()) RefreshCardUI();
    }

    /// <summary>The panel's refresh; the cards tab shows a dot while some card can be upgraded.</summary>
    public void RefreshCardUI()
    {
        var panel = Panel();
        bool any = panel is { contentBuilt: true } ? panel.Refresh() : panel is not null && m_IsUIReady && AnyCardUpgradable();
        PreparationView.InstanceIfAny?.EnableCardNotif(any);
    }

    /// <summary>Whether a card of the panel's sets (the shared ones and those of every owned hero) can be upgraded now, as its tile would show.</summary>
    bool AnyCardUpgradable()
    {
        for (int i = 0; i < m_CommonCards.Count; i++)
            if (!m_CommonCards[i].IsMax() && m_CommonCards[i].IsUpgradable()) return true;
        var heroes = ContentDatabase.Current?.GetHeroes();
        if (heroes is null) return false;
        for (int h = 0; h < heroes.Count; h++)
        {
            var hero = heroes[h];
            if (!hero.IsUnlocked()) continue;
            for (int i = 0; i < hero.m_Cards.Count; i++)
                if (!hero.m_Cards[i].IsMax() && hero.m_Cards[i].IsUpgradable()) return true;
        }
        return false;
    }

    /// <summary>Debug grant: card shards spread as a booster spreads them, then the panel refreshed.</summary>
    public void CheatEarnCardShards(int _Amount)
    {
        EarnShards(_Amount);
        RefreshCardUI();
    }

    /// <summary>
    /// The card view's upgrade: below the last level, with the soft-currency price covered and the shards (or card
    /// jokers for the missing ones) covering the goal, the price is paid, experience earned and the level raised.
    /// The panel is refreshed whatever happened.
    /// </summary>
    public void OnUpgradeButton(CardData _CardData)
    {
        if (!_CardData.IsMax() && _CardData.IsSCUpgradable() && (_CardData.IsShardUpgradable() || _CardData.IsJokerUpgradable()))
        {
            int level = _CardData.GetLevel();
            CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Soft, _CardData.GetSCPrice());
            int xp = GetRarity(_CardData.m_Rarity)?.GetXPReward(level) ?? 0;
            var xpManager = XPManager.Instance;
            xpManager?.EarnXP(xp);
            var view = CardView.Instance;
            if (view?.m_NextLevelImage?.GetComponent<Engine.UI.RectTransform>() is { } from)
            {
                var p = from.worldCenter;
                UIFeedbacksView.Instance.PlayCurrencyAnim(xpManager?.m_XPRewardIcon, xp, false, new System.Numerics.Vector3(p.X, p.Y, 0f), new System.Numerics.Vector2(0f, 1f));
            }
            _CardData.LevelUp();
            PlayerPrefSystem.ForceSave();
            int reached = _CardData.GetLevel();
            view?.PlayUpgrade(_CardData, (reached + 1) % Constants.c_CardStepLevelCount == 0);
            Vantabel.Event(c_CardUpgradeEvent, SaveManager.GetChapter() + 1, Params.New()
                .Set("card_name", _CardData.m_Key)
                .Set("card_level", reached + 1));
        }
        RefreshCardUI();
    }
}
