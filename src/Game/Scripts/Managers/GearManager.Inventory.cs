using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>What the player owns and wears: gear boosters, equipping, the slot upgrades and the debug grants.</summary>
public partial class GearManager
{
    public const string c_GearUpgradedEvent = "gear_upgraded";

    /// <summary>
    /// The pieces and designs of a gear booster: its designs grow with the gear dungeon's level. Each result gets its
    /// reward card; the booster's look and playing the reward screen are the caller's.
    /// </summary>
    public void EarnBoosterGears(bool _FirstEpic)
    {
        int dungeonLevel = DungeonManager.Instance.GetDungeon(nameof(XPFeatureType.Gears))?.GetLevel() ?? 0;
        EarnGears(dungeonLevel * RemoteConfigs.GetGearDesignOffset() + Constants.c_GearBaseDesignCount, _FirstEpic);
    }

    /// <summary>
    /// A gear booster: two or three random pieces (the first may be EPIC, or UNCOMMON by chance) and the designs in
    /// packs of five on random slot types, the remainder last. Each result is saved and gets its reward card;
    /// playing the reward screen is the caller's. Better rarities of equipped gear are equipped at once.
    /// </summary>
    public void EarnGears(int _DesignCount, bool _FirstEpic)
    {
        var probas = Constants.c_GearCountProbas;
        float v = Rand.value;
        int n = v < probas[0] ? 1 : v < probas[1] ? 2 : 3;

        var pieces = new List<(GearData gear, GearRarity rarity, int count)>();
        int setCount = Enum.GetValues<GearSet>().Length;
        for (int k = 0; k < n; k++)
        {
            var cells = GetSetGears((GearSet)Rand.Range(0, setCount));
            if (cells.Length == 0) continue;
            var gear = cells[Rand.Range(0, cells.Length)];
            if (gear is null) continue;
            var rarity = GearRarity.COMMON;
            if (k == 0) rarity = _FirstEpic ? GearRarity.EPIC : Rand.value < Constants.c_GearUncommonProba ? GearRarity.UNCOMMON : GearRarity.COMMON;
            int same = pieces.FindIndex(p => ReferenceEquals(p.gear, gear) && p.rarity == rarity);
            if (same >= 0) pieces[same] = (gear, rarity, pieces[same].count + 1);
            else pieces.Add((gear, rarity, 1));
        }
        var rewards = RewardManager.Instance;
        foreach (var (gear, rarity, count) in pieces)
        {
            gear.SetCount(rarity, AddClamped(gear.GetCount(rarity), count));
            rewards?.RegisterGearReward(gear, rarity, count);
        }

        var designs = new List<(GearSlotType slot, int amount)>();
        for (int m = _DesignCount; m > 0; m -= Constants.c_GearDesignPackCount)
        {
            var slot = (GearSlotType)Rand.Range(0, m_GearSlotCount);
            int pack = Math.Min(m, Constants.c_GearDesignPackCount);
            int same = designs.FindIndex(d => d.slot == slot);
            if (same >= 0) designs[same] = (slot, designs[same].amount + pack);
            else designs.Add((slot, pack));
        }
        foreach (var (slot, amount) in designs)
        {
            rewards?.RegisterGearDesignReward(slot, amount);
            SaveManager.SetGearCurrency(slot, AddClamped(SaveManager.GetGearCurrency(slot), amount));
        }
        PlayerPrefSystem.ForceSave();
        RefreshGearUI(true);
    }

    internal static int AddClamped(int _Have, int _Add) => (int)Math.Clamp((long)_Have + _Add, 0, int.MaxValue);

    /// <summary>Better rarities first when asked, then the panel's pieces and equipped slots.</summary>
    public void RefreshGearUI(bool _AutoEquipBetterRarities)
    {
        if (_AutoEquipBetterRarities) AutoEquipBetterRarities();
        RefreshPanelGearUI();
        RefreshPanelEquipedUI();
    }

    /// <summary>Each equipped piece moves up to the best rarity of that same gear the player owns.</summary>
    public void AutoEquipBetterRarities()
    {
        for (int i = 0; i < m_GearSlotCount; i++)
        {
            var (key, rarity) = SaveManager.GetEquipedGear(i);
            if (key is null || GetGear(key) is not { } gear || rarity >= GearRarity.LEGENDARY) continue;
            for (var r = GearRarity.LEGENDARY; r > rarity; r--)
            {
                if (gear.GetCount(r) < 1) continue;
                SaveManager.SetEquipedGear(i, key, r);
                PlayerPrefSystem.ForceSave();
                break;
            }
        }
    }

    /// <summary>A tile of the panel: the gear view on that piece.</summary>
    public void OnGearButtonTap(GearData _Gear, GearRarity _Rarity)
    {
        var view = GearView.Instance;
        if (view is null) return;
        view.SetGear(_Gear, _Rarity);
        view.Show();
    }

    /// <summary>The gear view's equip: the piece goes into its slot, replacing whatever was there.</summary>
    public void OnEquipButton(GearData _Gear, GearRarity _Rarity)
    {
        GearView.Instance.Hide();
        SaveManager.SetEquipedGear((int)_Gear.m_SlotType, _Gear.m_Key, _Rarity);
        PlayerPrefSystem.ForceSave();
        RefreshPanelGearUI();
        RefreshPanelEquipedUI();
        RefreshStatUI();
    }

    /// <summary>
    /// The gear view's upgrade. With the designs and the soft currency both covered (and the slot below the
    /// last level of the piece in view), both are paid and the slot goes up one level. With only the designs
    /// short, one hard-currency deal for the missing designs is proposed. Anything else changes nothing: an
    /// upgrade is paid whole or not at all.
    /// </summary>
    public void OnUpgradeButton(GearSlotType _SlotType)
    {
        if (IsSlotMax(_SlotType, UpgradeLimit(_SlotType))) return;
        int level = GetSlotLevel(_SlotType);
        int designs = GetSlotDesignCount(_SlotType);
        int price = GetSlotDesignUpgradePrice(_SlotType);
        bool scCovered = IsSlotSCUpgradable(_SlotType);
        if (designs >= price)
        {
            if (!scCovered) return;
            SaveManager.SetGearCurrency(_SlotType, designs - price);
            SaveManager.SetGearLevel(_SlotType, level + 1);
            CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Soft, Constants.c_GearUpgradeSCBasePrice + Constants.c_GearUpgradeSCPriceOffset * level);
            PlayerPrefSystem.ForceSave();
            RefreshPanelGearUI();
            RefreshPanelEquipedUI();
            GearView.InstanceIfAny?.Refresh();
            Vantabel.Event(c_GearUpgradedEvent, GameManager.Instance.GetLastChapterIndex(), Params.New()
                .Set("gear_slot", _SlotType.ToString())
                .Set("level_reached", level + 1));
            return;
        }
        if (!scCovered) return;
        var conversion = ConversionManager.Instance;
        if (conversion is null) return;
        conversion.Clear();
        if (price - designs > 0) conversion.RegisterGearDesignNeed(_SlotType, price - designs);
        conversion.ProposeDeal();
    }

    /// <summary>The rarity whose last level bounds an upgrade: the piece the gear view shows, or the top rarity.</summary>
    GearRarity UpgradeLimit(GearSlotType _SlotType)
    {
        var view = GearView.InstanceIfAny;
        if (view is not null && view.IsVisible() && view.m_Data is { } shown && shown.m_SlotType == _SlotType) return view.m_Rarity;
        return GearRarity.LEGENDARY;
    }

    /// <summary>Soft currency moves the upgrade marks of the panel and the gear view's price.</summary>
    public void OnCurrencyChanged(GameCurrencyType _Type)
    {
        if (_Type != GameCurrencyType.Soft) return;
        // The gear panel and its tab's dot are on the menu's screen: while a level hides it, they wait for it to show.
        if (m_PanelGearUI.RunsNow()) RefreshPanelGearUI();
        RefreshVisibleGearView();
    }

    WhileMenuHidden m_PanelGearUI;

    public void OnViewShown(PreparationView _View)
    {
        if (m_PanelGearUI.Shown()) RefreshPanelGearUI();
    }

    static void RefreshVisibleGearView()
    {
        var view = GearView.InstanceIfAny;
        if (view is not null && view.IsVisible()) view.Refresh();
    }

    // ---- debug grants ------------------------------------------------------------------------------

    /// <summary>Debug grant: COMMON copies of random pieces, without reward cards.</summary>
    public void CheatEarnGears(int _Amount)
    {
        int setCount = Enum.GetValues<GearSet>().Length;
        for (int i = 0; i < _Amount; i++)
        {
            var cells = GetSetGears((GearSet)Rand.Range(0, setCount));
            if (cells.Length == 0 || cells[Rand.Range(0, cells.Length)] is not { } gear) continue;
            gear.SetCount(GearRarity.COMMON, AddClamped(gear.GetCount(GearRarity.COMMON), 1));
        }
        PlayerPrefSystem.ForceSave();
        RefreshGearUI(true);
        RefreshVisibleGearView();
    }

    /// <summary>Debug grant: designs for every slot type.</summary>
    public void CheatEarnGearDesigns(int _Amount)
    {
        for (int i = 0; i < m_GearSlotCount; i++)
            SaveManager.SetGearCurrency((GearSlotType)i, AddClamped(SaveManager.GetGearCurrency((GearSlotType)i), _Amount));
        PlayerPrefSystem.ForceSave();
        RefreshPanelGearUI();
        RefreshVisibleGearView();
    }

    /// <summary>
    /// The G key grants a piece, as the debug panel's grant does, only while the debug tools are on: every desktop
    /// player has a keyboard, so it is no cheat left open in the shipped game.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.G) && DebugOptionsPanel.IsEnabled()) CheatEarnGears(1);
    }
}
