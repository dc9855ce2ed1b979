using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The card collection in the menu: the card panel's sets, the tab's dot, and upgrading a card.</summary>
public sealed partial class CardManager : IInitLoading, IAllyUnlocked, ICurrencyChanged
{
    public const string c_CommonSetKey = "Shared";
    public const string c_CardUpgradeEvent = "card_upgrade";

    static PanelUI_Card? Panel() => PreparationView.InstanceIfAny?.m_CardPanel;

    /// <summary>Builds the card panel: the shared set first, then one set per owned hero in roster order.</summary>
    public void OnInitLoading()
    {
        m_IsUIReady = true;
        var panel = Panel();
        if (panel is not null)
        {
            var shared = panel.RegisterAllySet(c_CommonSetKey, 0, m_CommonCardTitle);
            for (int i = 0; i < m_CommonCards.Count; i++) shared?.RegisterCard(c_CommonSetKey, m_CommonCards[i]);
            var heroes = ContentDatabase.Current?.GetHeroes();
            if (heroes is not null)
                foreach (var hero in heroes)
                    if (hero.IsUnlocked()) RegisterHeroSet(panel, hero);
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
        if (!m_IsUIReady || Panel() is not { } panel) return;
        RegisterHeroSet(panel, _Hero);
        RefreshCardUI();
    }

    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        if (_Type != GameCurrencyType.Soft) return;
        if (CardView.Instance is { } view && view.IsVisible()) view.Reinit();
        RefreshCardUI();
    }

    /// <summary>The panel's refresh; the cards tab shows a dot while some card can be upgraded.</summary>
    public void RefreshCardUI()
    {
        bool any = Panel()?.Refresh() ?? false;
        PreparationView.InstanceIfAny?.EnableCardNotif(any);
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
