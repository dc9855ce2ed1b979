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
    public List<SpellUI>? m_SpellUIs;
    public List<BlockUI>? m_TilesUIs;
    public List<CardUI>? m_CardUIs;

    public void RegisterSpell(SpellData _Spell)
    {
        if (m_SpellContainer is null) return;
        var ui = Objects.Instantiate(m_SpellUIPrefab, m_SpellContainer.transform)?.GetComponent<SpellUI>();
        if (ui is null) return;
        ui.Init(_Spell);
        (m_SpellUIs ??= new List<SpellUI>()).Add(ui);
    }

    public void RegisterTile(AllyData _AllyData, BlockData _Block)
    {
        if (m_TileContainer is null) return;
        var ui = Objects.Instantiate(m_TileUIPrefab, m_TileContainer.transform)?.GetComponent<BlockUI>();
        if (ui is null) return;
        ui.Init(_AllyData, _Block);
        (m_TilesUIs ??= new List<BlockUI>()).Add(ui);
    }

    public void RegisterCard(CardData _Card)
    {
        if (m_CardContainer is null) return;
        var ui = Objects.Instantiate(m_CardUIPrefab, m_CardContainer.transform)?.GetComponent<CardUI>();
        if (ui is null) return;
        ui.Init(_Card, true);
        ui.SetButtonEnabled(false);
        (m_CardUIs ??= new List<CardUI>()).Add(ui);
    }

    /// <summary>Highest rarity first (legendary, epic, rare, common), keeping the registration order within a rarity.</summary>
    public void SortCards()
    {
        if (m_CardUIs is null) return;
        m_CardUIs = m_CardUIs.OrderByDescending(c => c.GetCardData()?.m_Rarity ?? CardRarity.COMMON).ToList();
        for (int i = 0; i < m_CardUIs.Count; i++) m_CardUIs[i].transform.SetSiblingIndex(i);
    }

    static void Clear<T>(List<T>? _List) where T : Behaviour
    {
        if (_List is null) return;
        for (int i = 0; i < _List.Count; i++) if (_List[i].exists) Objects.Destroy(_List[i].gameObject);
        _List.Clear();
    }

    public void ClearSpells() => Clear(m_SpellUIs);
    public void ClearTiles() => Clear(m_TilesUIs);
    public void ClearCards() => Clear(m_CardUIs);

    public override void Show()
    {
        m_Scroll?.SetContentOffset(Vector2.Zero);
        base.Show();
    }

    public void OnCloseButton() => Hide();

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
        var root = ScreenRoot("AllyDeckView", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<AllyDeckView>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, PopupDim, takesPresses: true);
        var card = Place("Card", root.transform, 40f, 150f, 1000f, 1620f);
        Picture(card, GameIcons.Panel, Color.White);
        ShadowLabel("Title", card.transform, 0f, 30f, 1000f, 100f, "Deck", 76f, TextLight);
        var close = Place("Close", card.transform, 1000f - 120f, 24f, 96f, 96f);
        Button(close, GameIcons.ButtonRound, Color.White, view.OnCloseButton);
        Picture(Rect("Icon", close.transform).Stretch(22f, 18f, 22f, 26f), GameIcons.Close, Color.White);

        var viewport = Place("List", card.transform, 20f, 140f, 960f, 1450f);
        var scroll = viewport.gameObject.AddComponent<ScrollView>();
        var content = Rect("Content", viewport.transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new Padding(30f, 0f, 30f, 40f);
        layout.spacing = 16f;
        layout.controlChildWidth = layout.childForceExpandWidth = layout.controlChildHeight = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        view.m_Scroll = scroll;

        Section(content.transform, "Spell");
        var spells = Rect("Spells", content.transform);
        var spellLayout = spells.gameObject.AddComponent<VerticalLayoutGroup>();
        spellLayout.controlChildWidth = spellLayout.childForceExpandWidth = spellLayout.controlChildHeight = true;
        view.m_SpellContainer = spells;

        Section(content.transform, "Blocks");
        var tiles = Rect("Tiles", content.transform);
        var tileGrid = tiles.gameObject.AddComponent<GridLayoutGroup>();
        tileGrid.cellSize = new Vector2(BlockUI.c_Width, BlockUI.c_Height);
        tileGrid.spacing = new Vector2(20f, 20f);
        tileGrid.constraint = GridConstraint.FixedColumnCount;
        tileGrid.constraintCount = 3;
        view.m_TileContainer = tiles;

        Section(content.transform, "Cards");
        var cards = Rect("Cards", content.transform);
        var cardGrid = cards.gameObject.AddComponent<GridLayoutGroup>();
        cardGrid.cellSize = new Vector2(CardUI.c_Width, CardUI.c_Height);
        cardGrid.spacing = new Vector2(5f, 20f);
        cardGrid.constraint = GridConstraint.FixedColumnCount;
        cardGrid.constraintCount = 3;
        view.m_CardContainer = cards;
    }
}
