using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>One cell of the choice board: the block offered, its name, short description and price.</summary>
public sealed class BoardSlot : Behaviour
{
    /// <summary>The price of an offer already paid for with a video.</summary>
    public const string c_FreeText = "Free";

    /// <summary>Where the cell's block stands.</summary>
    public Transform? m_SlotTr;
    public GameObject? m_PriceContainer;
    public WorldText? m_NameText;
    public WorldText? m_DescText;
    public SpriteRenderer? m_PriceIcon;
    public WorldText? m_PriceText;
    /// <summary>The block offered, or none.</summary>
    public Block? m_Block;

    /// <summary>Puts a block in the cell, in front of it, with its name, description and price; none empties the cell.</summary>
    public void SetBlock(Block? _Block)
    {
        if (_Block is null)
        {
            m_Block = null;
            m_PriceContainer?.SetActive(false);
            SetText(m_NameText, "");
            SetText(m_DescText, "");
            return;
        }
        m_Block = _Block;
        _Block.transform.position = GetPos();
        m_PriceContainer?.SetActive(true);
        var kind = _Block.GetBlockData();
        SetText(m_NameText, kind?.m_DisplayName ?? "");
        SetText(m_DescText, kind?.GetShortDesc(_Block) ?? "");
        Refresh();
    }

    /// <summary>
    /// The price: plain when affordable at the full price, in the bonus colour when affordable at a reduced
    /// one, in the denied colour when the coins do not cover it.
    /// </summary>
    public void Refresh()
    {
        var block = GetBlock();
        if (block is null) return;
        SetText(m_PriceText, GetPriceText(block));
    }

    public static string GetPriceText(Block _Block)
    {
        var game = GameManager.Instance;
        if (_Block.m_RVGranted) return game is null ? c_FreeText : "<color=#" + game.GetBonusColorStr() + ">" + c_FreeText + "</color>";
        string price = _Block.GetILCPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_Block.IsBuyable())
            return game is null ? price : "<color=#" + game.GetDeniedColorStr() + ">" + price + "</color>";
        float mult = ChoiceManager.Instance.GetStat(ChoiceManager.c_StatBlockPriceMult);
        if (mult >= 1f || game is null) return price;
        return "<color=#" + game.GetBonusColorStr() + ">" + price + "</color>";
    }

    /// <summary>Destroys the cell's block at once and empties the cell.</summary>
    public void Clear()
    {
        if (m_Block is not null && m_Block.exists) Objects.Destroy(m_Block.gameObject);
        SetBlock(null);
    }

    /// <summary>In front of the cell.</summary>
    public Vector3 GetPos()
    {
        var at = m_SlotTr is not null ? m_SlotTr.position : transform.position;
        return at + new Vector3(0f, 0f, -1f);
    }

    public bool IsFree() => GetBlock() is null;

    /// <summary>Whether a world point lies on the cell's plate (its name, price and block together).</summary>
    public bool Contains(Vector2 _Point)
    {
        var center = transform.position;
        var scale = transform.lossyScale;
        var half = ChoiceBoardArt.CellSize * 0.5f;
        return MathF.Abs(_Point.X - center.X) <= half.X * MathF.Abs(scale.X)
            && MathF.Abs(_Point.Y - center.Y) <= half.Y * MathF.Abs(scale.Y);
    }
    public Block? GetBlock() => m_Block is not null && m_Block.exists ? m_Block : null;

    static void SetText(WorldText? _Text, string _Value)
    {
        if (_Text is not null && _Text.exists) _Text.text = _Value;
    }
}
