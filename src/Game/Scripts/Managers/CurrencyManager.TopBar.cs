using System.Numerics;

namespace Wendhold.Game;

/// <summary>The currencies' icons and the top bar: which counters show in each phase and menu panel, and their texts.</summary>
public sealed partial class CurrencyManager : IPhaseChanged, IPanelChanged
{
    public string m_ILCRewardIcon = GameIcons.Coin;
    public string m_SCRewardIcon = GameIcons.Gem;
    public string m_HCRewardIcon = GameIcons.Crystal;
    public string m_HeroTokenRewardIcon = GameIcons.HeroToken;
    public string m_CardDungeonTokenIcon = GameIcons.CardKey;
    public string m_GearDungeonTokenIcon = GameIcons.GearKey;
    public string m_CardJokerIcon = GameIcons.Joker;

    /// <summary>
    /// The bar starts with the soft counter only; each counter shows its balance. Then the bar follows the
    /// phase and the menu's panel.
    /// </summary>
    protected override void OnCreated()
    {
        var view = CurrencyView.Instance;
        if (view is not null)
        {
            view.EnableILC(false);
            view.SetILC(IntToStr.Format(m_ILCAmount));
            view.EnableSC(true);
            view.SetSC(IntToStr.Format(GetCurrency(GameCurrencyType.Soft)));
            view.EnableHC(false);
            view.SetHC(IntToStr.Format(GetCurrency(GameCurrencyType.Hard)));
            view.EnableHeroToken(false);
            view.SetHeroToken(IntToStr.Format(GetCurrency(GameCurrencyType.HeroToken)));
            view.EnableCardJoker(false);
            view.SetCardJoker(IntToStr.Format(GetCurrency(GameCurrencyType.CardJoker)));
        }
    }

    /// <summary>Leaving the menu hides the meta counters; the in-level counter shows in PLACEMENT and goes at the end.</summary>
    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        var view = CurrencyView.Instance;
        if (view is null) return;
        if (_oldPhase == GamePhase.PREPARATION) ShowMetaCounters(view, false, false, false, false);
        if (_newPhase == GamePhase.PLACEMENT) view.EnableILC(true);
        else if (_newPhase == GamePhase.SUCCESS || _newPhase == GamePhase.FAILURE) view.EnableILC(false);
    }

    /// <summary>Each menu panel shows the currencies it spends: heroes hard and tokens, cards soft and jokers, shop soft and hard.</summary>
    public void OnPanelChanged(PreparationView.Panel _Panel)
    {
        var view = CurrencyView.Instance;
        if (view is null) return;
        switch (_Panel)
        {
            case PreparationView.Panel.UPGRADE: ShowMetaCounters(view, false, true, true, false); break;
            case PreparationView.Panel.CARD: ShowMetaCounters(view, true, false, false, true); break;
            case PreparationView.Panel.SHOP: ShowMetaCounters(view, true, true, false, false); break;
            default: ShowMetaCounters(view, false, false, false, false); break;
        }
    }

    static void ShowMetaCounters(CurrencyView view, bool soft, bool hard, bool heroToken, bool cardJoker)
    {
        view.EnableSC(soft);
        view.EnableHC(hard);
        view.EnableHeroToken(heroToken);
        view.EnableCardJoker(cardJoker);
    }

    /// <summary>The icon of a currency; none for experience.</summary>
    public string? GetCurrencyIcon(GameCurrencyType _Type) => _Type switch
    {
        GameCurrencyType.InLevel => m_ILCRewardIcon,
        GameCurrencyType.Soft => m_SCRewardIcon,
        GameCurrencyType.HeroToken => m_HeroTokenRewardIcon,
        GameCurrencyType.CardDungeonToken => m_CardDungeonTokenIcon,
        GameCurrencyType.GearDungeonToken => m_GearDungeonTokenIcon,
        GameCurrencyType.Hard => m_HCRewardIcon,
        GameCurrencyType.CardJoker => m_CardJokerIcon,
        _ => null,
    };

    /// <summary>How far under the coin counter the coins earned on the track start their rise into it, in reference pixels.</summary>
    public const float c_TrackCoinsRise = 130f;

    /// <summary>
    /// Coins earned on the track (a coin block's pay, a sale, a hero's pickup) rise into the counter from just under
    /// the top bar, at their own size: the line never crosses the track, where it would cover blocks and mix with the
    /// damage numbers. Anything else flies from where it was earned to the top of the screen, growing.
    /// </summary>
    partial void PlayEarnAnim(GameCurrencyType _Type, int _Amount, bool _IsWorldPos, Vector3 _FromPos)
    {
        var view = UIFeedbacksView.Instance;
        if (view is null) return;
        if (_Type == GameCurrencyType.InLevel && _IsWorldPos && CurrencyView.InstanceIfAny is { } bar)
        {
            var to = bar.GetILCIconCenter();
            view.PlayCurrencyLine(GetCurrencyIcon(_Type), _Amount, new Vector3(to.X, to.Y + c_TrackCoinsRise, 0f), to, 1f);
            return;
        }
        view.PlayCurrencyAnim(GetCurrencyIcon(_Type), _Amount, _IsWorldPos, _FromPos, m_RewardUITarget);
    }

    partial void RefreshCounter(GameCurrencyType _Type)
    {
        var view = CurrencyView.Instance;
        if (view is null) return;
        string text = IntToStr.Format(GetCurrency(_Type));
        switch (_Type)
        {
            case GameCurrencyType.InLevel: view.SetILC(text); break;
            case GameCurrencyType.Soft: view.SetSC(text); break;
            case GameCurrencyType.HeroToken: view.SetHeroToken(text); break;
            case GameCurrencyType.Hard: view.SetHC(text); break;
            case GameCurrencyType.CardJoker: view.SetCardJoker(text); break;
        }
    }
}
