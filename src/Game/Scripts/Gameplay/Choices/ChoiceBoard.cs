using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The three-cell shop of the placement phase, with the sell zone that takes the place of the cells while a
/// placed block is held. The blocks in its cells are objects of their own: the board shows and hides them with
/// itself.
/// </summary>
public sealed class ChoiceBoard : Behaviour
{
    public const string c_Template = "ChoiceBoard";

    /// <summary>The cells, left to right.</summary>
    public List<BoardSlot> m_Slots = new();
    public GameObject? m_SellZone;
    public Renderer? m_SellZoneBack;
    /// <summary>The sell zone's background while a block hovers it, and otherwise.</summary>
    public Color m_SellZoneActiveColor = new(0.86f, 0.3f, 0.22f);
    public Color m_SellZoneInactiveColor = new(0.45f, 0.16f, 0.14f);
    public SpriteRenderer? m_SellPriceIcon;
    public WorldText? m_SellPriceText;
    /// <summary>Seconds and easing of a block's way back to its cell or slot.</summary>
    public float m_MoveDuration = 0.25f;
    public Curve m_MoveCurve = Curve.EaseInOut();

    protected override void OnCreated()
    {
        string? coin = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.InLevel);
        for (int i = 0; i < m_Slots.Count; i++)
            if (m_Slots[i].m_PriceIcon is { } icon) icon.spriteName = coin;
        if (m_SellPriceIcon is not null) m_SellPriceIcon.spriteName = coin;
        EnableSellZone(false, "");
    }

    protected override void OnEnabled() => ShowBlocks(true);

    protected override void OnDisabled() => ShowBlocks(false);

    void ShowBlocks(bool _Show)
    {
        for (int i = 0; i < m_Slots.Count; i++)
            if (m_Slots[i].GetBlock() is { } block) block.gameObject.SetActive(_Show);
    }

    /// <summary>Puts a block (or none) into a cell; a block goes onto the board.</summary>
    public void SetBlock(int _Index, Block? _Block)
    {
        if (_Index < 0 || _Index >= m_Slots.Count) return;
        _Block?.AttachToBoard();
        m_Slots[_Index].SetBlock(_Block);
    }

    /// <summary>Takes a block off the board, leaving its cell empty; the block itself stays.</summary>
    public void DetachBlock(Block _Block)
    {
        var cell = FindCell(_Block);
        if (cell is null) return;
        _Block.DetachFromBoard();
        cell.SetBlock(null);
    }

    /// <summary>Sends a block back to the cell that holds it.</summary>
    public void ReturnBlockToBoard(Block _Block)
    {
        var cell = FindCell(_Block);
        if (cell is not null) _Block.MoveTo(cell.GetPos(), m_MoveDuration, m_MoveCurve);
    }

    /// <summary>Sends a block back to a slot.</summary>
    public void ReturnBlockToSlot(Block _Block, Slot _Slot)
    {
        if (_Slot is not null && _Slot.exists) _Block.MoveTo(_Slot.transform.position, m_MoveDuration, m_MoveCurve);
    }

    BoardSlot? FindCell(Block _Block)
    {
        for (int i = 0; i < m_Slots.Count; i++)
            if (m_Slots[i].GetBlock() == _Block) return m_Slots[i];
        return null;
    }

    /// <summary>Destroys every unbought offer.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_Slots.Count; i++) m_Slots[i].Clear();
    }

    /// <summary>Prices again (coins or the price multiplier changed).</summary>
    public void Refresh()
    {
        for (int i = 0; i < m_Slots.Count; i++) m_Slots[i].Refresh();
    }

    public List<BoardSlot> GetBoardSlots() => m_Slots;

    public void EnableSellZone(bool _Enable, string _PriceText)
    {
        if (m_SellPriceText is not null) m_SellPriceText.text = _PriceText;
        if (m_SellZone is null) return;
        m_SellZone.SetActive(_Enable);
        if (_Enable) SetSellZoneActive(false);
    }

    public bool IsSellZoneShown() => m_SellZone is not null && m_SellZone.activeSelf;

    /// <summary>Lights the sell zone while the held block hovers it.</summary>
    public void SetSellZoneActive(bool _Active)
    {
        if (m_SellZoneBack is not null) m_SellZoneBack.color = _Active ? m_SellZoneActiveColor : m_SellZoneInactiveColor;
    }
}
