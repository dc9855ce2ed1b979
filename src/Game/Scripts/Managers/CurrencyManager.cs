using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The game's currencies. The in-level currency lives in memory only; the others are saved.</summary>
public enum GameCurrencyType
{
    InLevel = 0,
    Soft = 1,
    HeroToken = 2,
    CardDungeonToken = 3,
    GearDungeonToken = 4,
    /// <summary>Experience belongs to the experience levels; this manager keeps no balance of it.</summary>
    XP = 5,
    Hard = 6,
    CardJoker = 7,
}

/// <summary>
/// Keeps every balance: the run's in-level coins in memory and the six saved currencies in the preference store.
/// Every grant goes through <see cref="EarnCurrency"/> and every payment through <see cref="SpendCurrency"/>;
/// both refresh the top bar and raise <see cref="onCurrencyChanged"/>. Balances are computed in 64 bits and kept
/// within the int range, so a grant never wraps a balance around. This manager never flushes the store.
/// </summary>
public sealed partial class CurrencyManager : SingletonMB<CurrencyManager>
{
    public delegate void OnCurrencyChanged(GameCurrencyType _CurrencyType);

    public static event OnCurrencyChanged? onCurrencyChanged;

    /// <summary>Where the flying currency icons end, as a fraction of the feedback overlay's top-right corner.</summary>
    public Vector2 m_RewardUITarget = new(0.5f, 0.96f);

    int m_ILCAmount;
    int m_SpentILCAmount;

    /// <summary>Adds to a balance; with <paramref name="_WithAnim"/> a currency line flies from <paramref name="_FromPos"/> to the top bar.</summary>
    public void EarnCurrency(GameCurrencyType _Type, int _Amount, bool _WithAnim = false, bool _IsWorldPos = false, Vector3 _FromPos = default)
    {
        if (_Type == GameCurrencyType.InLevel)
        {
            m_ILCAmount = Clamp((long)m_ILCAmount + _Amount);
        }
        else
        {
            string key = GetSaveKey(_Type);
            if (key.Length > 0) SaveManager.SetCurrency(key, Clamp((long)SaveManager.GetCurrency(key) + _Amount));
        }
        if (_WithAnim) PlayEarnAnim(_Type, _Amount, _IsWorldPos, _FromPos);
        RefreshCounter(_Type);
        RaiseCurrencyChanged(_Type);
    }

    /// <summary>Subtracts from a balance. It tests nothing: callers check the balance first.</summary>
    public void SpendCurrency(GameCurrencyType _Type, int _Amount)
    {
        if (_Type == GameCurrencyType.InLevel)
        {
            m_ILCAmount = Clamp((long)m_ILCAmount - _Amount);
            m_SpentILCAmount = Clamp((long)m_SpentILCAmount + _Amount);
        }
        else
        {
            string key = GetSaveKey(_Type);
            if (key.Length > 0) SaveManager.SetCurrency(key, Clamp((long)SaveManager.GetCurrency(key) - _Amount));
        }
        RaiseCurrencyChanged(_Type);
        RefreshCounter(_Type);
    }

    static void RaiseCurrencyChanged(GameCurrencyType _Type)
    {
        foreach (var listener in Objects.Listeners<ICurrencyChanged>())
        {
            using var scope = new AllocationScope(listener, "OnCurrencyChanged");
            listener.OnCurrencyChanged(_Type);
        }
        onCurrencyChanged?.Invoke(_Type);
    }

    public bool HasCurrency(GameCurrencyType _Type, int _Amount) => GetCurrency(_Type) >= _Amount;

    /// <summary>The in-level balance for InLevel, else the saved integer under the type's key (0 for XP).</summary>
    public int GetCurrency(GameCurrencyType _Type)
    {
        if (_Type == GameCurrencyType.InLevel) return m_ILCAmount;
        string key = GetSaveKey(_Type);
        return key.Length == 0 ? 0 : SaveManager.GetCurrency(key);
    }

    /// <summary>Empties the in-level balance (saved balances are not touched) and raises the change for any type.</summary>
    public void ResetCurrency(GameCurrencyType _Type)
    {
        if (_Type == GameCurrencyType.InLevel) m_ILCAmount = 0;
        RaiseCurrencyChanged(_Type);
        if (_Type == GameCurrencyType.InLevel) RefreshCounter(_Type);
    }

    /// <summary>The preference key of a saved currency; the empty text for InLevel, XP and unknown values.</summary>
    public static string GetSaveKey(GameCurrencyType _Type) => _Type switch
    {
        GameCurrencyType.Soft => Constants.c_SCSaveKey,
        GameCurrencyType.HeroToken => Constants.c_HeroTokenSaveKey,
        GameCurrencyType.CardDungeonToken => Constants.c_CardDungeonTokenKey,
        GameCurrencyType.GearDungeonToken => Constants.c_GearDungeonTokenKey,
        GameCurrencyType.Hard => Constants.c_HCSaveKey,
        GameCurrencyType.CardJoker => Constants.c_CardJokerSaveKey,
        _ => "",
    };

    /// <summary>In-level currency spent since the scene was loaded.</summary>
    public int GetSpentILCAmount() => m_SpentILCAmount;

    static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>The fly-in of an earned amount; the feedback overlay plays it.</summary>
    partial void PlayEarnAnim(GameCurrencyType _Type, int _Amount, bool _IsWorldPos, Vector3 _FromPos);

    /// <summary>Writes the counter of the top bar that shows this currency, if any.</summary>
    partial void RefreshCounter(GameCurrencyType _Type);
}

/// <summary>Hears <see cref="CurrencyManager.onCurrencyChanged"/>: a balance changed.</summary>
public interface ICurrencyChanged { void OnCurrencyChanged(GameCurrencyType _CurrencyType); }
