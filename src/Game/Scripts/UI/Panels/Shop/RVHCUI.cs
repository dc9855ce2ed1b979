/*
 * Shows the row of video rungs and passes a finished video on to ShopManager. Build lays out the
 * panel and its button; the owner then clears the old slots, registers one per reward in ladder
 * order and calls SetIndex to colour them. The list position of a slot is its rung number, so the
 * order of the RegisterSlot calls matters.
 */
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Publisher;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The day's ladder of hard currency for rewarded videos: three rungs and the video button that climbs it.</summary>
public sealed class RVHCUI : Behaviour
{
    public RVButton? m_RVButton;
    public RectTransform? m_SlotContainer;
    public string m_SlotUIPrefab = RVHCSlotUI.c_Template;
    public List<RVHCSlotUI> m_SlotUIs = new();

    RVButton.OnRVStateChanged? m_OnRVDone;

    protected override void OnCreated()
    {
        // The delegate is kept in m_OnRVDone so that OnDestroyed removes the same one it added
        // here.
        if (m_RVButton is not null) m_RVButton.onRVDone += m_OnRVDone = OnRVDone;
    }

    protected override void OnDestroyed()
    {
        if (m_RVButton is not null && m_OnRVDone is not null) m_RVButton.onRVDone -= m_OnRVDone;
    }

    /// <summary>The video button may be used (it keeps its look either way).</summary>
    public void SetActive(bool _Active) => m_RVButton?.SetInteractable(_Active);

    public void ClearSlots() => DestroyAll(m_SlotUIs);

    /// <summary>
    /// A new slot looks locked until SetIndex runs. If the template can't be spawned, nothing is
    /// added, and later slots move down one index.
    /// </summary>
    public void RegisterSlot(string _RewardText, string? _Icon)
    {
        var slot = Spawn<RVHCSlotUI>(m_SlotUIPrefab, m_SlotContainer);
        if (slot is null) return;
        slot.Init(_RewardText, _Icon);
        m_SlotUIs.Add(slot);
    }

    /// <summary>
    /// _Index counts the rungs already claimed. With three slots, 1 gives claimed, claimable,
    /// locked; 0 makes the first claimable; 3 or more shows them all claimed.
    /// </summary>
    public void SetIndex(int _Index)
    {
        for (int k = 0; k < m_SlotUIs.Count; k++)
            m_SlotUIs[k].SetState(k < _Index ? RVHCSlotUI.State.CLAIMED : k == _Index ? RVHCSlotUI.State.CLAIMABLE : RVHCSlotUI.State.LOCKED);
    }

    public void OnRVDone() => ShopManager.Instance.OnRVHCRVDone();

    /// <summary>The ladder as the shop panel shows it: the rungs in a row, the video button under them.</summary>
    public static RVHCUI Build(Transform _Parent)
    {
        var rt = Rect("RVHC", _Parent);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 420f;
        var ui = rt.gameObject.AddComponent<RVHCUI>();
        Picture(Place("Back", rt.transform, 0f, 0f, 1000f, 400f), GameIcons.Panel, Color.White);
        ShadowLabel("Title", rt.transform, 30f, 16f, 940f, 60f, "Free crystals every day", 40f, ShopParts.Muted, TextAnchor.MiddleLeft);
        // The width holds exactly three rungs: 3 x 200 plus two gaps of 30 is 660. Another rung,
        // or a wider one, needs more room here, and the video button starts at x = 720.
        var slots = Place("Slots", rt.transform, 40f, 84f, 660f, RVHCSlotUI.c_Height);
        var row = slots.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30f;
        row.childAlignment = TextAnchor.MiddleLeft;
        ui.m_SlotContainer = slots;
        ui.m_RVButton = RVButton.Build(rt.transform, "Video", 720f, 150f, 250f, 110f, "Watch", "shop_hard_currency");
        ui.m_RVButton.m_RVCategory = RewardedAdCategory.Income;
        ui.m_RVButton.m_RVSource = RewardedAdSource.Shop;
        return ui;
    }
}
