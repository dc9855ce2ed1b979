/*
 * Shows the merge screen and passes its button presses to GearManager, which decides what they do.
 * Build lays out the card, its three input slots and the result slot; the Register, Set and Enable
 * methods then fill it with what callers hand in. Tiles live in two groups: the list in m_GearUIs,
 * emptied by Clear, and the merge area's inputs and result, emptied by ClearMerge. Neither call
 * touches the other group.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The merge screen: three input slots and the result of the chosen triple with its new maximum level, what the
/// choice needs, the list of copies that can be merged, and the merge, merge-all and back buttons.
/// </summary>
public sealed class GearMergeView : View<GearMergeView>
{
    public sealed class MergeSlot
    {
        public RectTransform? m_Container;
        /// <summary>
        /// Scale of the level text on a tile placed here, so that the text can grow with a larger
        /// slot.
        /// </summary>
        public float m_LevelScaleFactor = 1f;
    }

    public MergeSlot m_MergeResult = new();
    public Text? m_MergeEmptyText;
    public Text? m_MergeTopText;
    public Text? m_MergeBottomText;
    public List<MergeSlot> m_MergeSlots = new();
    public string m_GearUIPrefab = GearUI.c_Template;
    public RectTransform? m_Container;
    public GameObject? m_DescContainer;
    public Text? m_DescText;
    public Button? m_MergeAllButton;
    public Button? m_MergeButton;
    public List<GearUI> m_GearUIs = new();
    public GearUI? m_MergeResultGearUI;
    /// <summary>
    /// Runs parallel to m_MergeSlots: entry i is the tile now shown in slot i, or null when that
    /// slot is empty.
    /// </summary>
    public GearUI?[] m_MergeSlotGearUIs = Array.Empty<GearUI?>();

    protected override void OnCreated()
    {
        base.OnCreated();
        // Sized from m_MergeSlots, so the slots must be in the list before this runs; SetMergeItem
        // checks its index against the list and then indexes this array.
        m_MergeSlotGearUIs = new GearUI?[m_MergeSlots.Count];
    }

    public void Clear() => DestroyAll(m_GearUIs);

    /// <summary>An owned copy in the list.</summary>
    public GearUI? RegisterGear(GearData _Gear, GearRarity _Rarity)
    {
        // Without a container, or when the prefab yields no GearUI, the result is null and the
        // list stays unchanged.
        if (m_Container is null) return null;
        var ui = Objects.Instantiate(m_GearUIPrefab, m_Container.transform)?.GetComponent<GearUI>();
        if (ui is null) return null;
        ui.Init(_Gear, true, _Rarity);
        m_GearUIs.Add(ui);
        return ui;
    }

    /// <summary>The merge area back to its invitation: no preview, no inputs, the merge button off.</summary>
    public void ClearMerge()
    {
        m_MergeEmptyText?.gameObject.SetActive(true);
        m_MergeTopText?.gameObject.SetActive(false);
        m_MergeBottomText?.gameObject.SetActive(false);
        // A kept reference can outlast its object, so exists is tested before destroying, and the
        // field is cleared in either case.
        if (m_MergeResultGearUI is not null && m_MergeResultGearUI.exists) Objects.Destroy(m_MergeResultGearUI.gameObject);
        m_MergeResultGearUI = null;
        for (int i = 0; i < m_MergeSlotGearUIs.Length; i++)
        {
            if (m_MergeSlotGearUIs[i] is { } tile && tile.exists) Objects.Destroy(tile.gameObject);
            m_MergeSlotGearUIs[i] = null;
        }
        EnableMergeButton(false);
    }

    /// <summary>
    /// Swaps the invitation for the two texts and replaces any earlier preview. It leaves the
    /// inputs and the merge button alone; those are set by SetMergeItem and EnableMergeButton.
    /// </summary>
    public void SetMergeResult(GearData _Gear, GearRarity _Rarity, string _TopText, string _BottomText)
    {
        m_MergeEmptyText?.gameObject.SetActive(false);
        if (m_MergeTopText is not null)
        {
            m_MergeTopText.gameObject.SetActive(true);
            m_MergeTopText.text = _TopText;
        }
        if (m_MergeBottomText is not null)
        {
            m_MergeBottomText.gameObject.SetActive(true);
            m_MergeBottomText.text = _BottomText;
        }
        if (m_MergeResultGearUI is not null && m_MergeResultGearUI.exists) Objects.Destroy(m_MergeResultGearUI.gameObject);
        m_MergeResultGearUI = Place(m_MergeResult, _Gear, _Rarity);
    }

    public void SetMergeItem(int _Index, GearData _Gear, GearRarity _Rarity)
    {
        // An index outside the slots is ignored without an error.
        if (_Index < 0 || _Index >= m_MergeSlots.Count) return;
        // The old tile goes first, since the new one is stretched over the same slot.
        if (m_MergeSlotGearUIs[_Index] is { } old && old.exists) Objects.Destroy(old.gameObject);
        m_MergeSlotGearUIs[_Index] = Place(m_MergeSlots[_Index], _Gear, _Rarity);
    }

    /// <summary>A tile in a slot: the slot's size, scale 1, its level text at the slot's scale.</summary>
    GearUI? Place(MergeSlot _Slot, GearData _Gear, GearRarity _Rarity)
    {
        if (_Slot.m_Container is null) return null;
        var ui = Objects.Instantiate(m_GearUIPrefab, _Slot.m_Container.transform)?.GetComponent<GearUI>();
        if (ui is null) return null;
        // Stretching makes the tile follow its slot's size, so one prefab serves the 160 inputs
        // and the 200 result.
        ui.GetComponent<RectTransform>()?.Stretch();
        ui.transform.localScale = Vector3.One;
        ui.Init(_Gear, true, _Rarity);
        ui.SetLevelScaleFactor(_Slot.m_LevelScaleFactor);
        return ui;
    }

    public void EnableDesc(bool _Enable, string _Text)
    {
        m_DescContainer?.SetActive(_Enable);
        // The text is written even when the box is being hidden, so it is replaced on every call.
        if (m_DescText is not null) m_DescText.text = _Text;
    }

    public void EnableMergeButton(bool _Enable)
    {
        if (m_MergeButton is not null) m_MergeButton.interactable = _Enable;
    }

    public void EnableMergeAllButton(bool _Enable)
    {
        if (m_MergeAllButton is not null) m_MergeAllButton.interactable = _Enable;
    }

    public void OnMergeButton() => GearManager.Instance.OnMergeButton();
    public void OnMergeAllButton() => GearManager.Instance.OnMergeAllButton();
    public void OnBackButton() => GearManager.Instance.OnMergeBackButton();

    /// <summary>The close button leaves the screen at once, dropping a chosen triple on the way.</summary>
    public void OnCloseButton()
    {
        var gears = GearManager.Instance;
        if (gears is null)
        {
            // With no manager to take the back step, the view hides itself.
            Hide();
            return;
        }
        // With a piece selected the back step runs twice, first to drop the choice and then to
        // leave; without one it runs once. OnBackButton takes a single step per press.
        if (gears.m_SelectedGear is not null) gears.OnMergeBackButton();
        gears.OnMergeBackButton();
    }

    public override BackKey.Answer OnBackKey()
    {
        OnBackButton();
        // Reported as handled whatever the manager did with the step.
        return BackKey.Answer.Handled;
    }

    static MergeSlot Slot(RectTransform _Card, string _Name, float _X, float _Y, float _Size, float _Scale)
    {
        // UIParts is spelled out because this class has its own Place method, which hides the
        // statically imported one.
        var rt = UIParts.Place(_Name, _Card.transform, _X, _Y, _Size, _Size);
        Picture(Rect("Back", rt.transform).Stretch(), RunIcons.CardFrame, new Color(0.1f, 0.13f, 0.28f));
        return new MergeSlot { m_Container = rt, m_LevelScaleFactor = _Scale };
    }

    public static void Build()
    {
        var card = LargeCard<GearMergeView>("GearMergeView", 150f, 1640f, v => v.OnCloseButton(), out var view);
        ShadowLabel("Title", card.transform, 0f, 30f, 1000f, 100f, "Merge", 76f, TextLight);

        var area = UIParts.Place("MergeArea", card.transform, 30f, 150f, 940f, 440f);
        Picture(area, "rounded", new Color(0.06f, 0.09f, 0.2f, 0.7f));
        // The slots start at x 60, 240 and 420, with 20 between them. The order of adding sets the
        // index that SetMergeItem expects.
        for (int i = 0; i < 3; i++) view.m_MergeSlots.Add(Slot(card, "Input" + i, 60f + i * 180f, 200f, 160f, 1f));
        Picture(UIParts.Place("Arrow", card.transform, 600f, 235f, 90f, 90f), GearIcons.MergeArrow, Color.White);
        // The level scale matches the slot's size: 200 / 160 = 1.25.
        view.m_MergeResult = Slot(card, "Result", 730f, 180f, 200f, 1.25f);
        // Shares its space with the top and bottom texts below, so ClearMerge and SetMergeResult
        // show either this or those two.
        view.m_MergeEmptyText = Label(UIParts.Place("Empty", card.transform, 60f, 420f, 880f, 140f),
            "Pick a piece below: three of one rarity make one of the next.", 38f, new Color(0.72f, 0.78f, 0.92f));
        view.m_MergeEmptyText.wrap = true;
        view.m_MergeTopText = ShadowLabel("Top", card.transform, 60f, 410f, 880f, 70f, "", 46f, TextLight);
        view.m_MergeBottomText = ShadowLabel("Bottom", card.transform, 60f, 490f, 880f, 60f, "", 40f, TextLight);

        var desc = UIParts.Place("Desc", card.transform, 30f, 610f, 940f, 80f);
        Picture(desc, GameIcons.Pill, Color.White);
        view.m_DescText = ShadowLabel("Text", desc.transform, 0f, 0f, 940f, 80f, "", 40f, TextLight);
        view.m_DescContainer = desc.gameObject;

        var list = UIParts.Place("Copies", card.transform, 30f, 710f, 940f, 700f);
        Picture(list, "rounded", new Color(0.04f, 0.06f, 0.15f, 0.55f), takesPresses: true);
        var content = ScrollColumn(list, new Padding(15f, 15f, 15f, 15f), 0f, out _);
        var grid = Rect("Grid", content.transform);
        // The list is 940 wide less 15 of padding on each side, which leaves 910. Six tiles with
        // five gaps of 2 fit as long as GearUI.c_Size is at most 150.
        Grid(grid, new Vector2(GearUI.c_Size, GearUI.c_Size), new Vector2(2f, 20f), 6);
        view.m_Container = grid;

        TextButton(card, "Back", 40f, 1450f, 280f, 150f, GameIcons.ButtonBlue, "Back", view.OnBackButton);
        // This button and the merge button are kept in fields so the Enable methods can switch
        // them; Back needs no field, as nothing here disables it.
        view.m_MergeAllButton = TextButton(card, "MergeAll", 350f, 1450f, 300f, 150f, GameIcons.ButtonOrange, "Merge all", view.OnMergeAllButton);
        view.m_MergeButton = TextButton(card, "Merge", 680f, 1450f, 280f, 150f, RunIcons.ButtonGreen, "Merge", view.OnMergeButton);
    }
}
