using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The gear panel of the menu: the selected hero's figure between its six equipment slots, its life, damage and
/// armour, the active set, the merge button, and under them the catalogue by set with the designs owned.
/// </summary>
public class PanelUI_Gear : PanelUI
{
    public sealed class SlotUI
    {
        public RectTransform? m_Transform;
        public GameObject? m_Notif;
    }

    public sealed class StatUI
    {
        public Image? m_Icon;
        public Text? m_Text;
    }

    public const float c_SlotSize = 170f;

    public string m_SetUIPrefab = GearSetUI.c_Template;
    public RectTransform? m_SetContainer;
    public string m_CurrencySetUIPrefab = GearCurrencySetUI.c_Template;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public string m_GearUIPrefab = GearUI.c_Template;
    /// <summary>Indexed by <see cref="GearSlotType"/>.</summary>
    public List<SlotUI> m_SlotUIs = new();
    public float m_EquipedLevelScaleFactor = 1.1f;
    public Text? m_SetTitle;
    public Image? m_SetIcon;
    public Text? m_SetDesc;
    /// <summary>0 life, 1 damage, 2 armour.</summary>
    public List<StatUI> m_StatUIs = new();
    public GameObject? m_MergeNotif;
    public GearUI?[]? m_EquipedGearUIs;
    public List<GearSetUI> m_SetUIs = new();
    public GearCurrencySetUI? m_CurrencySetUI;

    /// <summary>Where each slot sits around the figure: weapon, gloves and boots on the left, helmet, necklace and armour on the right.</summary>
    static readonly Vector2[] s_SlotPlaces =
    {
        new(80f, 150f),  // WEAPON
        new(830f, 340f), // NECKLACE
        new(80f, 340f),  // GLOVES
        new(830f, 150f), // HELMET
        new(830f, 530f), // ARMOR
        new(80f, 530f),  // BOOTS
    };

    /// <summary>
    /// Every time the panel opens: the figure of the selected hero, idling, and its stats as they are now (another
    /// hero may have been chosen, or a level reached, since the panel was last filled).
    /// </summary>
    protected override void OnShown()
    {
        GearManager.Instance.RefreshStatUI();
        var hero = AllyManager.Instance.m_SelectedAlly;
        if (m_Skeleton is null || hero is null) return;
        SkeletalAnimSystem.SwapSkeleton(m_Skeleton.skeleton, FigureLibrary.Get(hero.m_SkeletonData), null);
        SkeletalAnimSystem.PlayAnim(m_Skeleton.skeleton, m_IdleAnim, 0, true);
    }

    /// <summary>The panel's widgets, then the set grids, the designs row and the equipped tiles, built by the gear manager.</summary>
    protected override bool BuildContent()
    {
        var gears = GearManager.Instance;
        if (!gears.OwnsPanel(this)) return false;
        // Their hooks wait for the whole build, as they would in the scene's.
        Objects.Build(BuildShell);
        gears.BuildPanelGrids(this);
        return true;
    }

    public GearSetUI? RegisterSet(string _Name, int _SlotCount)
    {
        if (m_SetContainer is null) return null;
        var ui = Objects.Instantiate(m_SetUIPrefab, m_SetContainer.transform)?.GetComponent<GearSetUI>();
        if (ui is null) return null;
        ui.Init(_Name, _SlotCount);
        m_SetUIs.Add(ui);
        return ui;
    }

    /// <summary>The designs row under the sets, one counter per slot type in slot order.</summary>
    public void RegisterCurrencySet()
    {
        if (m_SetContainer is null) return;
        m_CurrencySetUI = Objects.Instantiate(m_CurrencySetUIPrefab, m_SetContainer.transform)?.GetComponent<GearCurrencySetUI>();
        if (m_CurrencySetUI is null) return;
        foreach (var slot in Enum.GetValues<GearSlotType>()) m_CurrencySetUI.RegisterCurrency(slot);
    }

    public void RefreshCurrencySet() => m_CurrencySetUI?.Refresh();

    public GearSetUI? GetSetUI(int _Index) => _Index >= 0 && _Index < m_SetUIs.Count ? m_SetUIs[_Index] : null;

    public void SetStatIcon(int _Index, string? _Icon)
    {
        if (_Index >= 0 && _Index < m_StatUIs.Count && m_StatUIs[_Index].m_Icon is { } icon) icon.sprite = _Icon;
    }

    public void SetStatText(int _Index, string _Text)
    {
        if (_Index >= 0 && _Index < m_StatUIs.Count && m_StatUIs[_Index].m_Text is { } text) text.text = _Text;
    }

    public void EnableSlotNotif(int _SlotIndex, bool _Enable)
    {
        if (_SlotIndex >= 0 && _SlotIndex < m_SlotUIs.Count) m_SlotUIs[_SlotIndex].m_Notif?.SetActive(_Enable);
    }

    public void EnableMergeNotif(bool _Enable) => m_MergeNotif?.SetActive(_Enable);

    /// <summary>The tile in a slot: the old one goes; with a gear a new one fills the slot, otherwise it stays empty.</summary>
    public GearUI? SetEquipedGear(int _SlotIndex, GearData? _Gear, GearRarity _Rarity)
    {
        if (_SlotIndex < 0 || _SlotIndex >= m_SlotUIs.Count) return null;
        m_EquipedGearUIs ??= new GearUI?[Enum.GetValues<GearSlotType>().Length];
        if (m_EquipedGearUIs[_SlotIndex] is { } old && old.exists) Objects.Destroy(old.gameObject);
        m_EquipedGearUIs[_SlotIndex] = null;
        var slot = m_SlotUIs[_SlotIndex].m_Transform;
        if (_Gear is null || slot is null) return null;
        var ui = Objects.Instantiate(m_GearUIPrefab, slot.transform)?.GetComponent<GearUI>();
        if (ui is null) return null;
        ui.GetComponent<RectTransform>()?.Stretch();
        ui.Init(_Gear, true, _Rarity);
        ui.SetLevelScaleFactor(m_EquipedLevelScaleFactor);
        // The slot's dot stays over the tile.
        m_SlotUIs[_SlotIndex].m_Notif?.transform.SetAsLastSibling();
        m_EquipedGearUIs[_SlotIndex] = ui;
        return ui;
    }

    /// <summary>The active set: its name, and with an icon its icon and bonus; without one only the title shows.</summary>
    public void SetActiveSet(string _Title, string? _Icon, string _Desc)
    {
        if (m_SetTitle is not null) m_SetTitle.text = _Title;
        bool shown = _Icon is not null;
        if (m_SetIcon is not null)
        {
            m_SetIcon.gameObject.SetActive(shown);
            if (shown) m_SetIcon.sprite = _Icon;
        }
        if (m_SetDesc is not null)
        {
            m_SetDesc.gameObject.SetActive(shown);
            if (shown) m_SetDesc.text = _Desc;
        }
    }

    public void OnMergeButton() => GearManager.Instance.OpenMergeView();

    /// <summary>
    /// Builds the panel into the menu's panel area, inactive: its root now, everything under it the first time it shows
    /// (<see cref="BuildContent"/>): the menu comes back after every level, and most visits never open the gear tab.
    /// </summary>
    public static PanelUI_Gear Build(Transform parent)
    {
        var rt = Rect("GearPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Gear>();
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The title, the figure's stage and its six slots, the stats, the active set, the merge button and the set list's column.</summary>
    void BuildShell()
    {
        var rt = GetComponent<RectTransform>()!;
        var panel = this;
        ShadowLabel("Title", rt.transform, 0f, 20f, DrawList.ReferenceWidth, 100f, "Gear", 84f, TextLight);

        var stage = Place("Stage", rt.transform, 40f, 130f, 1000f, 700f);
        Picture(stage, GameIcons.Panel, Color.White);
        Picture(Place("Floor", rt.transform, 390f, 600f, 300f, 56f), "circle", new Color(0.05f, 0.07f, 0.16f, 0.55f));
        panel.m_Skeleton = Place("Figure", rt.transform, 360f, 180f, 360f, 450f).gameObject.AddComponent<UISkeleton>();

        foreach (var slot in Enum.GetValues<GearSlotType>())
        {
            var at = s_SlotPlaces[(int)slot];
            var slotRt = Place(slot + "Slot", rt.transform, at.X, at.Y, c_SlotSize, c_SlotSize);
            Picture(Rect("Back", slotRt.transform).Stretch(), RunIcons.CardFrame, new Color(0.1f, 0.13f, 0.28f));
            Picture(Rect("Outline", slotRt.transform).Stretch(26f, 22f, 26f, 30f), GearIcons.SlotIcon(slot), Color.White);
            var notif = NotifDot(slotRt.transform, new Vector2(0.7f, 0.3f), Vector2.Zero);
            panel.m_SlotUIs.Add(new SlotUI { m_Transform = slotRt, m_Notif = notif });
        }

        for (int i = 0; i < 3; i++)
        {
            var pill = Place("Stat" + i, rt.transform, 80f + i * 315f, 720f, 290f, 90f);
            Picture(pill, GameIcons.Pill, Color.White);
            var stat = new StatUI
            {
                m_Icon = Picture(Place("Icon", pill.transform, 12f, 10f, 70f, 70f), null, Color.White),
                m_Text = ShadowLabel("Value", pill.transform, 90f, 0f, 180f, 90f, "", 46f, TextLight, TextAnchor.MiddleLeft),
            };
            panel.m_StatUIs.Add(stat);
        }

        var set = Place("ActiveSet", rt.transform, 40f, 850f, 720f, 190f);
        Picture(set, "rounded", new Color(0.08f, 0.11f, 0.26f, 0.85f));
        panel.m_SetIcon = Picture(Place("Icon", set.transform, 20f, 35f, 120f, 120f), null, Color.White);
        panel.m_SetTitle = ShadowLabel("Title", set.transform, 160f, 14f, 540f, 64f, "", 46f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
        var desc = Label(Place("Desc", set.transform, 160f, 78f, 540f, 100f), "", 34f, TextLight, TextAnchor.UpperLeft);
        desc.wrap = true;
        panel.m_SetDesc = desc;

        var merge = TextButton(rt, "Merge", 790f, 870f, 250f, 150f, GameIcons.ButtonOrange, "Merge", panel.OnMergeButton);
        panel.m_MergeNotif = NotifDot(merge.transform, new Vector2(0.7f, 0.3f), Vector2.Zero);

        var list = Place("Sets", rt.transform, 0f, 1060f, DrawList.ReferenceWidth, 1704f - 1060f);
        // Drags that start between the tiles still move the list.
        Picture(list, null, new Color(0f, 0f, 0f, 0f), takesPresses: true);
        panel.m_SetContainer = ScrollColumn(list, new Padding(40f, 10f, 40f, 40f), 24f, out _);
    }
}
