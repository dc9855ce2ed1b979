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
        if (_Block.m_RVGranted) return game is null ? c_FreeText : Colored(c_FreeText, 0, game.m_BonusColor);
        int price = _Block.GetILCPrice();
        string plain = IntToStr.Plain(price);
        if (!_Block.IsBuyable())
            return game is null ? plain : Colored(plain, price, game.m_DeniedColor);
        float mult = ChoiceManager.Instance.GetStat(ChoiceManager.c_StatBlockPriceMult);
        if (mult >= 1f || game is null) return plain;
        return Colored(plain, price, game.m_BonusColor);
    }

    // A price in a colour, written once for each: the board shows the same few prices placement after placement.
    static readonly Dictionary<(string, int, Color), string> s_Colored = new();

    static string Colored(string _Text, int _Price, Color _Color)
    {
        var key = (_Text, _Price, _Color);
        if (!s_Colored.TryGetValue(key, out var text))
        {
            if (s_Colored.Count >= 512) s_Colored.Clear();
            s_Colored[key] = text = "<color=#" + GameSystem.ToHexRGB(_Color) + ">" + _Text + "</color>";
        }
        return text;
    }

    /// <summary>Destroys the cell's block at once and empties the cell.</summary>
    public void Clear()
    {
        // An offer still on the board goes back to the pool; one taken off it (a board test's) is destroyed.
        if (m_Block is not null && m_Block.exists)
        {
            if (m_Block.IsAttachedToBoard()) m_Block.LeaveBoard();
            else Objects.Destroy(m_Block.gameObject);
        }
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
