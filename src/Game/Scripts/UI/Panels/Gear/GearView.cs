/*
 * Shows one gear piece at one rarity and passes the player's equip and upgrade taps to
 * GearManager, which supplies the levels, prices and set counts shown. Build creates the card and
 * fills the widget fields. SetGear then stores the piece and its rarity, rebuilds the tile and
 * sub-stat lines, and ends in Refresh. Refresh rereads only what the slot's level and the
 * currencies affect, so it can be called alone after those change, while a different piece or
 * rarity needs SetGear.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A gear piece's screen: its tile, name and level (its slot's, clamped to its rarity), its main stat, the four
/// sub-stats its rarities open, its set's bonus with the pieces of the set worn, the equip button and the slot's
/// upgrade, paid with the slot's designs and soft currency.
/// </summary>
public sealed class GearView : View<GearView>
{
    public RectTransform? m_Container;
    public string m_GearUIPrefab = GearUI.c_Template;
    public Text? m_NameText;
    public Text? m_LevelText;
    public Button? m_EquipButton;
    public GameObject? m_UpgradeCurrencyContainer;
    public GameObject? m_UpgradeMaxContainer;
    public Image? m_UpgradeDesignIcon;
    public Text? m_UpgradeDesignText;
    public Image? m_UpgradeSCIcon;
    public Text? m_UpgradeSCText;
    public Button? m_UpgradeButton;
    public Image? m_StatIcon;
    public Text? m_StatText;
    public RectTransform? m_SubStatContainer;
    public string m_SubStatUIPrefab = GearSubStatUI.c_Template;
    public Text? m_SetSubStatHeaderText;
    public Text? m_SetSubStatDescText;
    /// <summary>
    /// Null until the first SetGear; until then Refresh and the equip and upgrade handlers do
    /// nothing.
    /// </summary>
    public GearData? m_Data;
    public GearRarity m_Rarity;
    public GearUI? m_GearUI;
    public GearSubStatUI[]? m_GearSubStatUIs;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The soft currency's icon is the same for every piece, so it is set once; the design icon
        // depends on the slot and is set in SetGear.
        if (m_UpgradeSCIcon is not null) m_UpgradeSCIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.Soft);
    }

    public void SetGear(GearData _Gear, GearRarity _Rarity)
    {
        // Stored before anything else because Refresh, called at the end, reads both fields
        // instead of taking parameters.
        m_Data = _Gear;
        m_Rarity = _Rarity;
        if (m_NameText is not null) m_NameText.text = _Gear.m_DisplayName;
        var gears = GearManager.Instance;
        var slot = gears?.GetSlot(_Gear.m_SlotType);
        // The stat type is cast by number to DisplayStatType, so values 0 to 2 must mean the same
        // stat in both enums. Any other value leaves the icon as it was.
        if (m_StatIcon is not null && slot is not null && (int)slot.m_StatType is >= 0 and <= 2)
            m_StatIcon.sprite = AllyManager.Instance.GetDisplayStatIcon((DisplayStatType)(int)slot.m_StatType);

        // The tile is replaced on each call; the exists test skips one that has already been
        // destroyed.
        if (m_GearUI is not null && m_GearUI.exists) Objects.Destroy(m_GearUI.gameObject);
        m_GearUI = null;
        if (m_Container is not null)
        {
            m_GearUI = Objects.Instantiate(m_GearUIPrefab, m_Container.transform)?.GetComponent<GearUI>();
            if (m_GearUI is not null)
            {
                m_GearUI.GetComponent<RectTransform>()?.Stretch();
                // Passing true gives the tile its rarity colour and coloured icon whether or not
                // the piece is owned. Init also switches the level pill on, so EnableLevel(false)
                // has to come after it; this view shows the level in its own label.
                m_GearUI.Init(_Gear, true, _Rarity);
                m_GearUI.EnableLevel(false);
            }
        }

        if (m_GearSubStatUIs is not null)
            foreach (var line in m_GearSubStatUIs)
                if (line is not null && line.exists) Objects.Destroy(line.gameObject);
        var lines = new List<GearSubStatUI>();
        for (int j = 0; j < _Gear.m_SubStats.Count && m_SubStatContainer is not null; j++)
        {
            var line = Objects.Instantiate(m_SubStatUIPrefab, m_SubStatContainer.transform)?.GetComponent<GearSubStatUI>();
            if (line is null) continue;
            var opens = (GearRarity)Math.Min(j + 1, (int)GearRarity.LEGENDARY);
            line.SetColor(gears?.GetRarityColor(opens) ?? Color.White);
            line.SetText(_Gear.m_SubStats[j].GetDesc());
            line.SetLocked((int)_Rarity < j + 1);
            lines.Add(line);
        }
        m_GearSubStatUIs = lines.ToArray();

        // Reads like "Name (2/4)" with two pieces of the set worn. The 4 is fixed text, and the
        // count is taken here and not in Refresh, so it changes only with another SetGear.
        if (m_SetSubStatHeaderText is not null)
            m_SetSubStatHeaderText.text = (gears?.GetSetName(_Gear.m_Set) ?? "") + " (" + (gears?.GetEquipedCountInSet(_Gear.m_Set) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/4)";
        if (m_SetSubStatDescText is not null) m_SetSubStatDescText.text = gears?.GetSetSubStatDesc(_Gear.m_Set) ?? "";
        if (m_UpgradeDesignIcon is not null) m_UpgradeDesignIcon.sprite = slot?.m_CurrencyIcon;
        Refresh();
    }

    /// <summary>The level and main stat at the slot's level for this rarity, and the upgrade's costs or its maximum.</summary>
    public void Refresh()
    {
        var gear = m_Data;
        var gears = GearManager.Instance;
        if (gear is null || gears is null) return;
        var slot = gear.m_SlotType;
        // The level belongs to the slot and is limited by this piece's rarity. It counts from 0,
        // hence the + 1 in the label: a clamped level of 4 with a maximum of 10 reads "Lv.5/10".
        int clamped = gears.GetSlotClampedLevel(slot, m_Rarity);
        if (m_LevelText is not null)
            m_LevelText.text = "Lv." + Num(clamped + 1) + "/" + Num(gears.GetRarityMaxLevel(m_Rarity));
        if (m_StatText is not null) m_StatText.text = gears.GetSlotStatDesc(slot, clamped);
        // At the maximum the costs give way to the "Max level" label, the button is disabled, and
        // the method returns before any price is asked for. The other branch sets both containers
        // again, because the same view can go from a maxed piece to one that is not.
        if (gears.IsSlotMax(slot, m_Rarity))
        {
            m_UpgradeCurrencyContainer?.SetActive(false);
            m_UpgradeMaxContainer?.SetActive(true);
            if (m_UpgradeButton is not null) m_UpgradeButton.interactable = false;
            return;
        }
        m_UpgradeCurrencyContainer?.SetActive(true);
        m_UpgradeMaxContainer?.SetActive(false);
        // Both costs read as owned/price, so 3 designs against a price of 5 gives 3 then 5; an
        // amount that falls short goes through Denied.
        string designs = IntToStr.Format(gears.GetSlotDesignCount(slot)) + "/" + IntToStr.Format(gears.GetSlotDesignUpgradePrice(slot));
        if (m_UpgradeDesignText is not null) m_UpgradeDesignText.text = gears.IsSlotDesignUpgradable(slot) ? designs : Denied(designs);
        int balance = CurrencyManager.Instance.GetCurrency(GameCurrencyType.Soft);
        string soft = IntToStr.Format(balance) + "/" + IntToStr.Format(gears.GetSlotSCUpgradePrice(slot));
        bool scCovered = gears.IsSlotSCUpgradable(slot);
        if (m_UpgradeSCText is not null) m_UpgradeSCText.text = scCovered ? soft : Denied(soft);
        if (m_UpgradeButton is not null) m_UpgradeButton.interactable = scCovered;
    }

    static string Num(int _N) => _N.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Denied(string _Text) => GameSystem.GetDeniedText(_Text);

    /// <summary>
    /// Replaces the text of one existing line, leaving its colour and lock alone; an index outside
    /// the array is ignored. The next SetGear rebuilds the lines and writes the piece's own
    /// descriptions again.
    /// </summary>
    public void SetSubStat(int _Index, string _Text)
    {
        if (m_GearSubStatUIs is not null && _Index >= 0 && _Index < m_GearSubStatUIs.Length) m_GearSubStatUIs[_Index].SetText(_Text);
    }

    /// <summary>
    /// Hides the whole button instead of greying it out. SetGear does not touch it, so the choice
    /// carries over from one piece to the next until this is called again.
    /// </summary>
    public void EnableEquipButton(bool _Enable) => m_EquipButton?.gameObject.SetActive(_Enable);

    public void OnEquipButton()
    {
        if (m_Data is not null) GearManager.Instance.OnEquipButton(m_Data, m_Rarity);
    }

    /// <summary>
    /// Only the slot is passed, not the piece or rarity, because the upgrade raises the slot's
    /// level. The view does not redraw itself here; new figures appear once Refresh is called.
    /// </summary>
    public void OnUpgradeButton()
    {
        if (m_Data is not null) GearManager.Instance.OnUpgradeButton(m_Data.m_SlotType);
    }

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey()
    {
        OnCloseButton();
        return BackKey.Answer.Handled;
    }

    /// <summary>
    /// LargeCard creates the view together with its card, and the rest is placed on that card.
    /// Refresh and SetGear tolerate missing widgets, so a field left unassigned here shows up as a
    /// part that never updates, not as an error.
    /// </summary>
    public static void Build()
    {
        var card = LargeCard<GearView>("GearView", 300f, 1290f, v => v.OnCloseButton(), out var view);
        view.m_Container = Place("Tile", card.transform, 50f, 50f, 230f, 230f);
        view.m_NameText = ShadowLabel("Name", card.transform, 310f, 50f, 560f, 80f, "", 58f, TextLight, TextAnchor.MiddleLeft);
        var level = Place("Level", card.transform, 310f, 140f, 220f, 64f);
        Picture(level, GameIcons.Pill, Color.White);
        view.m_LevelText = Label(Rect("Text", level.transform).Stretch(), "", 38f, new Color(1f, 0.86f, 0.45f));
        view.m_StatIcon = Picture(Place("StatIcon", card.transform, 310f, 214f, 66f, 66f), null, Color.White);
        view.m_StatText = ShadowLabel("Stat", card.transform, 390f, 214f, 500f, 66f, "", 46f, TextLight, TextAnchor.MiddleLeft);

        ShadowLabel("BonusTitle", card.transform, 50f, 310f, 900f, 60f, "Bonuses", 44f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
        // Four lines of 84 plus 30 give a height of 366, which leaves room for the three gaps of 6
        // between them and ends at 746, above the set box at 760.
        var subs = Place("SubStats", card.transform, 40f, 380f, 920f, 4 * GearSubStatUI.c_Height + 30f);
        Column(subs, 6f);
        view.m_SubStatContainer = subs;

        var set = Place("Set", card.transform, 40f, 760f, 920f, 230f);
        Picture(set, "rounded", new Color(0.06f, 0.09f, 0.2f, 0.7f));
        view.m_SetSubStatHeaderText = ShadowLabel("Header", set.transform, 24f, 12f, 870f, 64f, "", 42f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
        var setDesc = Label(Place("Desc", set.transform, 24f, 80f, 870f, 140f), "", 36f, TextLight, TextAnchor.UpperLeft);
        setDesc.wrap = true;
        view.m_SetSubStatDescText = setDesc;

        view.m_EquipButton = TextButton(card, "Equip", 50f, 1080f, 420f, 160f, GameIcons.ButtonBlue, "Equip", view.OnEquipButton);

        var upgrade = Place("Upgrade", card.transform, 530f, 1080f, 420f, 160f);
        view.m_UpgradeButton = Button(upgrade, RunIcons.ButtonGreen, Color.White, view.OnUpgradeButton);
        ShadowLabel("Label", upgrade.transform, 0f, 4f, 420f, 142f, "Upgrade", 54f, TextLight);

        var costs = Place("Costs", card.transform, 470f, 1010f, 520f, 64f);
        view.m_UpgradeDesignIcon = Picture(Place("DesignIcon", costs.transform, 60f, 0f, 64f, 64f), null, Color.White);
        view.m_UpgradeDesignText = ShadowLabel("Designs", costs.transform, 128f, 0f, 150f, 64f, "", 40f, TextLight, TextAnchor.MiddleLeft);
        view.m_UpgradeSCIcon = Picture(Place("SCIcon", costs.transform, 286f, 0f, 64f, 64f), null, Color.White);
        view.m_UpgradeSCText = ShadowLabel("Soft", costs.transform, 354f, 0f, 166f, 64f, "", 40f, TextLight, TextAnchor.MiddleLeft);
        view.m_UpgradeCurrencyContainer = costs.gameObject;
        // Takes the same band above the upgrade button as the costs, so only one of the two may be
        // active. The container is the text's parent, so the whole label is switched, and it
        // starts hidden until Refresh picks one.
        view.m_UpgradeMaxContainer = ShadowLabel("Max", card.transform, 530f, 1010f, 420f, 64f, "Max level", 44f, new Color(0.55f, 1f, 0.6f)).transform.parent!.gameObject;
        view.m_UpgradeMaxContainer.SetActive(false);
    }
}
