/*
 * Fills a popup with three titled sections in one scrolling column. Build makes the empty view and
 * stores its containers; the Register methods then spawn a widget into the matching container and
 * keep it in a list, from which sorting and clearing work. Registering adds to what is already
 * there, so a caller showing another hero clears first, registers, and calls SortCards after the
 * last card. The close button and the back key both end in Hide.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>What a hero brings into a level: its spell, its blocks and the cards it can draw, highest rarity first.</summary>
public sealed class AllyDeckView : View<AllyDeckView>
{
    public RectTransform? m_SpellContainer;
    public string m_SpellUIPrefab = SpellUI.c_Template;
    public RectTransform? m_TileContainer;
    public string m_TileUIPrefab = BlockUI.c_Template;
    public RectTransform? m_CardContainer;
    public string m_CardUIPrefab = CardUI.c_Template;
    public ScrollView? m_Scroll;
    /// <summary>
    /// Each list is created by the first registration of its kind and is null until then.
    /// </summary>
    public List<SpellUI>? m_SpellUIs;
    public List<BlockUI>? m_TilesUIs;
    public List<CardUI>? m_CardUIs;

    public void RegisterSpell(SpellData _Spell)
    {
        var ui = Spawn<SpellUI>(m_SpellUIPrefab, m_SpellContainer);
        // A failed spawn leaves the list untouched, so the lists hold no null entries.
        if (ui is null) return;
        ui.Init(_Spell);
        (m_SpellUIs ??= new List<SpellUI>()).Add(ui);
    }

    public void RegisterTile(AllyData _AllyData, BlockData _Block)
    {
        var ui = Spawn<BlockUI>(m_TileUIPrefab, m_TileContainer);
        if (ui is null) return;
        ui.Init(_AllyData, _Block);
        (m_TilesUIs ??= new List<BlockUI>()).Add(ui);
    }

    public void RegisterCard(CardData _Card)
    {
        var ui = Spawn<CardUI>(m_CardUIPrefab, m_CardContainer);
        if (ui is null) return;
        ui.Init(_Card, true);
        // The cards are here to be looked at, so their buttons are off.
        ui.SetButtonEnabled(false);
        (m_CardUIs ??= new List<CardUI>()).Add(ui);
    }

    /// <summary>Highest rarity first (legendary, epic, rare, common), keeping the registration order within a rarity.</summary>
    public void SortCards()
    {
        if (m_CardUIs is null) return;
        // OrderByDescending is stable, which keeps equal rarities in order: common A, epic B,
        // common C becomes B, A, C. A widget without card data ranks as common.
        m_CardUIs = m_CardUIs.OrderByDescending(c => c.GetCardData()?.m_Rarity ?? CardRarity.COMMON).ToList();
        // The grid lays out its children in sibling order, so the sorted list has to be copied
        // onto the transforms. Going up from 0 means a card already placed is not pushed out of
        // its slot by a later one.
        for (int i = 0; i < m_CardUIs.Count; i++) m_CardUIs[i].transform.SetSiblingIndex(i);
    }

    public void ClearSpells() => DestroyAll(m_SpellUIs);
    public void ClearTiles() => DestroyAll(m_TilesUIs);
    public void ClearCards() => DestroyAll(m_CardUIs);

    public override void Show()
    {
        // Rewinds to the top before the view appears, so it does not open where the last reader
        // left it.
        m_Scroll?.SetContentOffset(Vector2.Zero);
        base.Show();
    }

    public void OnCloseButton() => Hide();

    /// <summary>The back key does what the close button does.</summary>
    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    /// <summary>
    /// The title is used twice, as the caption and in the object's name: "Spell" makes
    /// "SpellTitle". The LayoutElement gives the column the row's height of 70.
    /// </summary>
    static RectTransform Section(Transform _Content, string _Title)
    {
        var header = Rect(_Title + "Title", _Content);
        header.sizeDelta = new Vector2(900f, 70f);
        header.gameObject.AddComponent<LayoutElement>().preferredHeight = 70f;
        ShadowLabel("Text", header.transform, 0f, 0f, 900f, 70f, _Title, 50f, new Color(1f, 0.86f, 0.45f), TextAnchor.MiddleLeft);
        return header;
    }

    public static void Build()
    {
        // The close handler gets the view as its argument because the local variable is assigned
        // only once LargeCard returns.
        var card = LargeCard<AllyDeckView>("AllyDeckView", 150f, 1620f, v => v.OnCloseButton(), out var view);
        ShadowLabel("Title", card.transform, 0f, 30f, 1000f, 100f, "Deck", 76f, TextLight);
        var content = ScrollColumn(Place("List", card.transform, 20f, 140f, 960f, 1450f), new Padding(10f, 0f, 10f, 40f), 16f, out var scroll);
        view.m_Scroll = scroll;

        // The column stacks its children in the order they are added, so the order of these calls
        // is the order on screen, each title just before its container.
        Section(content.transform, "Spell");
        view.m_SpellContainer = Rect("Spells", content.transform);
        Column(view.m_SpellContainer, 0f);
        Section(content.transform, "Blocks");
        view.m_TileContainer = Rect("Tiles", content.transform);
        Grid(view.m_TileContainer, new Vector2(BlockUI.c_Width, BlockUI.c_Height), new Vector2(20f, 20f), 3).childAlignment = TextAnchor.UpperCenter;
        Section(content.transform, "Cards");
        view.m_CardContainer = Rect("Cards", content.transform);
        // Three cards and their gaps take the list's whole width (3 x 310 + 2 x 5 = 940).
        Grid(view.m_CardContainer, new Vector2(CardUI.c_Width, CardUI.c_Height), new Vector2(5f, 20f), 3).childAlignment = TextAnchor.UpperCenter;
    }
}
