using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The merge view: three copies of a gear at one rarity become one copy at the next, one triple or all at once.</summary>
public partial class GearManager
{
    /// <summary>The colours of the merge preview's two maximum levels.</summary>
    static readonly Color s_MaxLevelFrom = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color s_MaxLevelTo = new(0f, 1f, 0f, 1f);

    OnRewardEnded? m_OnMergeRewardGiven;

    OnRewardEnded MergeRewardGiven => m_OnMergeRewardGiven ??= OnMergeRewardGiven;

    /// <summary>The panel's merge button: the list, the merge button off until a triple is chosen, the view shown.</summary>
    public void OpenMergeView()
    {
        var view = GearMergeView.Instance;
        if (view is null) return;
        RefreshMergeUI();
        view.EnableMergeButton(false);
        view.Show();
    }

    /// <summary>
    /// The list of copies below the top rarity: with a triple chosen only its copies, under what it needs;
    /// otherwise every copy, mergeable first, then the higher rarities, then by slot.
    /// </summary>
    public void RefreshMergeUI()
    {
        var view = GearMergeView.Instance;
        if (view is null) return;
        view.Clear();
        var selected = m_SelectedGear;
        var entries = new List<Gear>();
        bool mergeAll = false;
        foreach (var set in s_Sets)
            foreach (var gear in GetSetGears(set))
            {
                if (gear is null) continue;
                for (var r = GearRarity.COMMON; r < GearRarity.LEGENDARY; r++)
                {
                    int count = gear.GetCount(r);
                    if (count <= 0) continue;
                    if (count >= 3) mergeAll = true;
                    if (selected is not null && (!ReferenceEquals(selected.m_GearData, gear) || selected.m_Rarity != r)) continue;
                    for (int c = 0; c < count; c++) entries.Add(new Gear(gear, r, count >= 3));
                }
            }
        if (selected is not null)
        {
            string rarity = GameSystem.GetColorizedText(GetRarityName(selected.m_Rarity), GetRarityColor(selected.m_Rarity));
            view.EnableDesc(true, "Needs : 3x " + rarity + " " + selected.m_GearData.m_DisplayName);
        }
        else
        {
            view.EnableDesc(false, "");
            // OrderBy keeps the collection order among equal entries.
            entries = entries.OrderBy(e => e.m_IsMergeable ? 0 : 1).ThenByDescending(e => (int)e.m_Rarity).ThenBy(e => (int)e.m_GearData.m_SlotType).ToList();
        }
        foreach (var entry in entries)
        {
            var tile = view.RegisterGear(entry.m_GearData, entry.m_Rarity);
            if (tile is null) continue;
            tile.RefreshEquiped(false);
            tile.EnableNotif(entry.m_IsMergeable);
            tile.onGearButtonTap += OnMergeGearButton;
        }
        view.EnableMergeAllButton(mergeAll);
    }

    /// <summary>A tile of the list: that gear and rarity is chosen, its preview and input slots shown.</summary>
    public void OnMergeGearButton(GearData _Gear, GearRarity _Rarity)
    {
        var view = GearMergeView.Instance;
        if (view is null || _Rarity >= GearRarity.LEGENDARY) return;
        var next = _Rarity + 1;
        string top = GameSystem.GetColorizedText(GetRarityName(next), GetRarityColor(next)) + " " + _Gear.m_DisplayName;
        string bottom = "Max lvl: " + GameSystem.GetColorizedText(Num(GetRarityMaxLevel(_Rarity)), s_MaxLevelFrom)
            + " to " + GameSystem.GetColorizedText(Num(GetRarityMaxLevel(next)), s_MaxLevelTo);
        int count = _Gear.GetCount(_Rarity);
        view.ClearMerge();
        view.SetMergeResult(_Gear, next, top, bottom);
        int shown = Math.Max(1, Math.Min(count, 3));
        for (int i = 0; i < shown; i++) view.SetMergeItem(i, _Gear, _Rarity);
        m_SelectedGear = new Gear(_Gear, _Rarity, count >= 3);
        view.EnableMergeButton(m_SelectedGear.m_IsMergeable);
        RefreshMergeUI();
    }

    static string Num(int _N) => _N.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The merge button: the chosen triple becomes one copy of the next rarity, shown as a reward.</summary>
    public void OnMergeButton()
    {
        var selected = m_SelectedGear;
        if (selected is null) return;
        var rewards = RewardManager.Instance;
        rewards?.Clear();
        if (selected.m_GearData.GetCount(selected.m_Rarity) < 3) return;
        Merge(selected.m_GearData, selected.m_Rarity);
        PlayerPrefSystem.ForceSave();
        GearMergeView.Instance.ClearMerge();
        rewards?.RegisterGearReward(selected.m_GearData, selected.m_Rarity + 1, 1);
        rewards?.Play(false, MergeRewardGiven);
        m_SelectedGear = null;
        RefreshMergeUI();
        RefreshGearUI(true);
    }

    /// <summary>
    /// Merge-all: passes over every gear and rarity, one triple per gear and rarity each pass (so a fresh copy
    /// can go on up in the same pass), until a pass merges nothing; one reward card per merge, in merge order.
    /// </summary>
    public void OnMergeAllButton()
    {
        var rewards = RewardManager.Instance;
        rewards?.Clear();
        GearMergeView.Instance.ClearMerge();
        m_SelectedGear = null;
        bool merged;
        do
        {
            merged = false;
            foreach (var set in s_Sets)
                foreach (var gear in GetSetGears(set))
                {
                    if (gear is null) continue;
                    for (var r = GearRarity.COMMON; r < GearRarity.LEGENDARY; r++)
                    {
                        if (gear.GetCount(r) < 3) continue;
                        rewards?.RegisterGearReward(gear, r + 1, 1);
                        Merge(gear, r);
                        merged = true;
                    }
                }
        } while (merged);
        PlayerPrefSystem.ForceSave();
        RefreshMergeUI();
        RefreshGearUI(true);
        rewards?.Play(false, MergeRewardGiven);
    }

    /// <summary>
    /// One triple: three copies go, one of the next rarity comes; when this very piece is equipped, the equip moves
    /// up with it, even while copies of the old rarity remain. The callers make sure three copies are owned.
    /// </summary>
    public void Merge(GearData _Gear, GearRarity _Rarity)
    {
        if (_Rarity >= GearRarity.LEGENDARY) return;
        _Gear.SetCount(_Rarity, _Gear.GetCount(_Rarity) - 3);
        if (IsGearEquiped(_Gear, _Rarity)) SaveManager.SetEquipedGear((int)_Gear.m_SlotType, _Gear.m_Key, _Rarity + 1);
        _Gear.SetCount(_Rarity + 1, AddClamped(_Gear.GetCount(_Rarity + 1), 1));
    }

    /// <summary>The merge view's back: out of the chosen triple, or out of the view.</summary>
    public void OnMergeBackButton()
    {
        var view = GearMergeView.Instance;
        if (m_SelectedGear is not null)
        {
            m_SelectedGear = null;
            view?.ClearMerge();
            RefreshMergeUI();
            return;
        }
        view?.Hide();
    }

    /// <summary>The merge's reward screen has ended.</summary>
    public void OnMergeRewardGiven(bool _DoubleReward) => RewardView.Instance.Hide();
}
