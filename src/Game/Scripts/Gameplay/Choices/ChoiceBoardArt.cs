/*
 * Registers the world picture of the coin and a build callback under the choice board's template
 * name. When the template is built, the callback puts a ChoiceBoard on the given object, adds the
 * cells as its children and then the sell zone over them. The builders keep no state here: they
 * store the parts they make in the public fields of BoardSlot and ChoiceBoard, which later fill in
 * texts, icons and colours through them. Price tags and sell zone start hidden, and those two
 * classes show them.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The board's template: three cells side by side under the track, each a plate with the offer's price on top,
/// the block in the middle and its name and short description below; and the sell zone over the whole board,
/// on the "SellZone" layer, shown while a placed block is held.
/// </summary>
public static class ChoiceBoardArt
{
    /// <summary>The physics layer of the sell zone.</summary>
    public const string c_SellZoneLayer = "SellZone";
    /// <summary>
    /// Centre to centre: with plates 4.3 wide it leaves a gap of 0.25. The sell zone's width is
    /// derived from it too.
    /// </summary>
    public const float c_CellSpacing = 4.55f;
    /// <summary>
    /// Also the area BoardSlot.Contains tests, so the plate drawn and the area that answers to a
    /// point change together.
    /// </summary>
    public static readonly Vector2 CellSize = new(4.3f, 3.5f);

    static readonly Color s_Plate = new(0.1f, 0.11f, 0.17f, 0.92f);
    static readonly Color s_PlateEdge = new(0.55f, 0.5f, 0.42f);
    static readonly Color s_Stand = new(0.2f, 0.22f, 0.3f);
    static readonly Color s_Pill = new(0.04f, 0.05f, 0.08f, 0.9f);
    static readonly Color s_Name = new(1f, 0.96f, 0.86f);
    static readonly Color s_Desc = new(0.72f, 0.78f, 0.92f);

    public static void RegisterTemplate()
    {
        RegisterCoinSprite();
        Templates.Register(ChoiceBoard.c_Template, Build);
    }

    /// <summary>
    /// The in-level coin as a world picture under the same name as the screens' coin icon, so the board shows
    /// the icon the currency names.
    /// </summary>
    static void RegisterCoinSprite()
    {
        // A name already registered keeps its picture, so repeated calls do no harm.
        if (Sprites.Has(GameIcons.Coin)) return;
        Sprites.Register(GameIcons.Coin, static p =>
        {
            // Painted from back to front: this darker disc has the same radius as the next but
            // sits 0.04 off centre, so only a thin rim of it stays visible.
            p.Circle(new Vector2(0f, -0.04f), 0.48f, new Color(0.76f, 0.49f, 0.05f));
            p.Circle(Vector2.Zero, 0.48f, new Color(1f, 0.79f, 0.24f));
            p.Circle(Vector2.Zero, 0.34f, new Color(0.95f, 0.66f, 0f));
            p.Rect(new Vector2(-0.06f, -0.2f), new Vector2(0.06f, 0.2f), new Color(1f, 0.88f, 0.54f));
        });
    }

    static void Build(GameObject go)
    {
        var board = go.AddComponent<ChoiceBoard>();
        // Subtracting 1 centres a row of three: x is -4.55, 0 and 4.55. Another count would need
        // another offset.
        for (int i = 0; i < Constants.c_RerollItemCount; i++)
            board.m_Slots.Add(BuildCell(go.transform, i, (i - 1) * c_CellSpacing));
        BuildSellZone(board);
    }

    /// <summary>
    /// Sorting orders stack the cell: plate 2, stand and price pill 3, icon and texts 4.
    /// </summary>
    static BoardSlot BuildCell(Transform parent, int index, float x)
    {
        var go = new GameObject("Cell " + index, parent);
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        var cell = go.AddComponent<BoardSlot>();

        var plate = go.AddComponent<ShapeRenderer>();
        plate.shape = ShapeKind.RoundedRectangle;
        plate.size = CellSize;
        plate.radius = 0.3f;
        plate.color = s_Plate;
        plate.outlineColor = s_PlateEdge;
        plate.outlineWidth = 0.06f;
        plate.sortingOrder = 2;

        // Doubles as the cell's anchor: BoardSlot.GetPos places the block one unit in front of it,
        // so moving the stand moves the offer.
        var stand = new GameObject("Block", go.transform);
        stand.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        var standShape = stand.AddComponent<ShapeRenderer>();
        standShape.shape = ShapeKind.Circle;
        standShape.size = new Vector2(1.5f);
        standShape.color = s_Stand;
        standShape.sortingOrder = 3;
        cell.m_SlotTr = stand.transform;

        // Icon and text hang under this object, so switching it off hides the whole price at once.
        var price = new GameObject("Price", go.transform);
        price.transform.localPosition = new Vector3(0f, 1.32f, 0f);
        var pill = price.AddComponent<ShapeRenderer>();
        pill.shape = ShapeKind.RoundedRectangle;
        pill.size = new Vector2(1.9f, 0.62f);
        pill.radius = 0.3f;
        pill.color = s_Pill;
        pill.sortingOrder = 3;
        var iconGo = new GameObject("Coin", price.transform);
        iconGo.transform.localPosition = new Vector3(-0.5f, 0f, 0f);
        var icon = iconGo.AddComponent<SpriteRenderer>();
        icon.size = new Vector2(0.44f);
        icon.sortingOrder = 4;
        var priceTextGo = new GameObject("Text", price.transform);
        priceTextGo.transform.localPosition = new Vector3(0.2f, 0f, 0f);
        var priceText = priceTextGo.AddComponent<WorldText>();
        priceText.m_Size = 0.46f;
        priceText.color = Color.White;
        priceText.sortingOrder = 4;
        cell.m_PriceContainer = price;
        cell.m_PriceIcon = icon;
        cell.m_PriceText = priceText;
        // A new cell holds no block; BoardSlot.SetBlock shows the price when one arrives.
        price.SetActive(false);

        cell.m_NameText = Text(go.transform, "Name", -0.88f, 0.44f, s_Name);
        cell.m_DescText = Text(go.transform, "Desc", -1.38f, 0.36f, s_Desc);
        return cell;
    }

    /// <summary>
    /// The order of 4 suits the cells; the sell zone's title lowers it afterwards.
    /// </summary>
    static WorldText Text(Transform parent, string name, float y, float size, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0f, y, 0f);
        var text = go.AddComponent<WorldText>();
        text.m_Size = size;
        text.color = color;
        text.sortingOrder = 4;
        return text;
    }

    static void BuildSellZone(ChoiceBoard board)
    {
        var zone = new GameObject("SellZone", board.transform) { layer = Layers.Define(c_SellZoneLayer) };
        // From the first plate's left edge to the last one's right edge: 2 * 4.55 + 4.3 = 13.4
        // wide, 3.5 high.
        var size = new Vector2(c_CellSpacing * 2f + CellSize.X, CellSize.Y);
        // The zone sorts as a group on its own sorting layer, so its contents need only an order
        // of 1, though the cells go up to 4.
        var group = zone.AddComponent<SortingGroup>();
        group.sortingLayerName = "Foreground";
        var back = zone.AddComponent<ShapeRenderer>();
        back.shape = ShapeKind.RoundedRectangle;
        back.size = size;
        back.radius = 0.35f;
        back.color = board.m_SellZoneInactiveColor;
        back.outlineColor = new Color(1f, 0.78f, 0.6f);
        back.outlineWidth = 0.08f;
        // Same size as the background, so the area that reacts is the one seen.
        var collider = zone.AddComponent<BoxCollider2D>();
        collider.size = size;
        collider.isTrigger = true;
        board.m_SellZoneBack = back;

        var title = Text(zone.transform, "Title", 0.55f, 0.7f, Color.White);
        title.text = "Drop here to sell";
        title.sortingOrder = 1;
        var iconGo = new GameObject("Coin", zone.transform);
        iconGo.transform.localPosition = new Vector3(-0.6f, -0.55f, 0f);
        var icon = iconGo.AddComponent<SpriteRenderer>();
        icon.size = new Vector2(0.62f);
        icon.sortingOrder = 1;
        var priceGo = new GameObject("Price", zone.transform);
        priceGo.transform.localPosition = new Vector3(0.25f, -0.55f, 0f);
        var price = priceGo.AddComponent<WorldText>();
        price.m_Size = 0.62f;
        price.color = new Color(1f, 0.9f, 0.5f);
        price.sortingOrder = 1;
        board.m_SellZone = zone;
        board.m_SellPriceIcon = icon;
        board.m_SellPriceText = price;
        // Stays hidden until ChoiceBoard.EnableSellZone turns it on.
        zone.SetActive(false);
    }
}
