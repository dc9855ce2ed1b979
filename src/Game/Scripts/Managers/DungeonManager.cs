namespace Wendhold.Game;

/// <summary>
/// The dungeons of the content, each opened by an experience feature and entered with keys of its own currency:
/// finding a dungeon by its feature, topping its keys up, and the battle panel's dungeon button and mark. The
/// dungeon list, its daily refills and the dungeon runs come with the dungeon screen.
/// </summary>
public sealed class DungeonManager : SingletonMB<DungeonManager>
{
    /// <summary>Keys each unlocked dungeon is topped up to at a refill.</summary>
    public int m_RewardKeyAmount = 2;
    /// <summary>Every dungeon, by <see cref="DungeonData.m_Order"/>.</summary>
    public List<DungeonData> m_Dungeons = new();

    protected override void OnCreated()
    {
        var content = ContentDatabase.Current;
        if (content is null) return;
        // A stable sort: dungeons of one order keep their content order.
        m_Dungeons = content.GetAll<DungeonData>().OrderBy(d => d.m_Order).ToList();
    }

    public List<DungeonData> GetDungeons() => m_Dungeons;

    /// <summary>The first dungeon that the feature of that key opens, or none.</summary>
    public DungeonData? GetDungeon(string _FeatureKey)
    {
        for (int i = 0; i < m_Dungeons.Count; i++)
            if (m_Dungeons[i].m_FeatureKey == _FeatureKey) return m_Dungeons[i];
        return null;
    }

    /// <summary>Tops the dungeon's keys up to the refill amount; a balance at or above it is left as it is.</summary>
    public void RefillDungeonKeys(DungeonData? _Dungeon)
    {
        if (_Dungeon is null) return;
        var currencies = CurrencyManager.Instance;
        if (currencies is null) return;
        int have = currencies.GetCurrency(_Dungeon.m_EnterCurrencyType);
        if (have < m_RewardKeyAmount) currencies.EarnCurrency(_Dungeon.m_EnterCurrencyType, m_RewardKeyAmount - have);
    }

    /// <summary>The battle panel's dungeon button shows once some dungeon is unlocked; then its mark.</summary>
    public void RefreshDungeonUnlocks()
    {
        bool any = false;
        for (int i = 0; i < m_Dungeons.Count; i++) any |= m_Dungeons[i].IsUnlocked();
        PreparationView.Instance?.m_CombatPanel?.EnableDungeonButton(any);
        RefreshNotif();
    }

    /// <summary>The dungeon button's mark: some unlocked dungeon can be entered.</summary>
    public void RefreshNotif()
    {
        bool any = false;
        for (int i = 0; i < m_Dungeons.Count; i++) any |= m_Dungeons[i].IsUnlocked() && m_Dungeons[i].CanEnter();
        PreparationView.Instance?.m_CombatPanel?.EnableDungeonNotif(any);
    }
}
