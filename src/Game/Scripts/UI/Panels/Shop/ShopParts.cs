using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The pieces the shop's widgets are built from: section titles, rows, price buttons, discount badges, crossed-out prices.</summary>
public static class ShopParts
{
    public static readonly Color Gold = new(1f, 0.86f, 0.45f);
    public static readonly Color Muted = new(0.78f, 0.84f, 0.96f);
    public static readonly Color OldPrice = new(1f, 0.7f, 0.7f);

    /// <summary>A section title in a column: its own row of the column's width.</summary>
    public static RectTransform SectionTitle(Transform _Column, string _Name, string _Text, float _Height = 96f)
    {
        var rt = Rect(_Name, _Column);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = _Height;
        ShadowLabel("Text", rt.transform, 10f, 0f, 980f, _Height, _Text, 56f, Gold, TextAnchor.MiddleLeft);
        return rt;
    }

    /// <summary>A row of a column with a fixed height; its children are placed in it by hand.</summary>
    public static RectTransform Row(Transform _Column, string _Name, float _Height)
    {
        var rt = Rect(_Name, _Column);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = _Height;
        return rt;
    }

    /// <summary>A button with a currency icon on its left and the price beside it.</summary>
    public static Button PriceButton(Transform _Parent, string _Name, float _X, float _Y, float _W, float _H, string _Sprite, string? _CurrencyIcon,
        Action _OnTap, out Text _Price, out Image? _Icon)
    {
        var rt = Place(_Name, _Parent, _X, _Y, _W, _H);
        var button = Button(rt, _Sprite, Color.White, _OnTap);
        float icon = _H * 0.56f;
        _Icon = null;
        float textX = 0f;
        if (_CurrencyIcon is not null)
        {
            _Icon = Picture(Place("Currency", rt.transform, _H * 0.22f, (_H - icon) * 0.4f, icon, icon), _CurrencyIcon, Color.White);
            textX = _H * 0.22f + icon;
        }
        _Price = ShadowLabel("Price", rt.transform, textX, 0f, _W - textX - _H * 0.12f, _H - 14f, "", MathF.Min(_H * 0.46f, 52f), TextLight);
        return button;
    }

    /// <summary>The red discount badge at a corner; hidden until a discount is shown.</summary>
    public static GameObject PromoBadge(Transform _Parent, float _X, float _Y, out Text _Text, float _W = 150f, float _H = 64f)
    {
        var rt = Place("Promo", _Parent, _X, _Y, _W, _H);
        Picture(rt, ShopIcons.Badge, Color.White);
        _Text = Label(Rect("Text", rt.transform).Stretch(0f, 0f, 0f, 6f), "", _H * 0.6f, TextLight);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A crossed-out price; hidden until it is shown.</summary>
    public static GameObject StruckPrice(Transform _Parent, float _X, float _Y, float _W, float _H, out Text _Text, float _Size = 36f)
    {
        var rt = Place("OldPrice", _Parent, _X, _Y, _W, _H);
        _Text = Label(Rect("Text", rt.transform).Stretch(), "", _Size, OldPrice);
        // The strike is the old price's own part, drawn over it.
        Picture(Rect("Strike", _Text.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(_W * 0.6f, 4f)), null, OldPrice);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>The waiting look of an offer while the store lists nothing yet.</summary>
    public static GameObject Loading(Transform _Parent, float _X, float _Y, float _W, float _H)
    {
        var rt = Place("Loading", _Parent, _X, _Y, _W, _H);
        Picture(rt, GameIcons.Pill, Color.White);
        float icon = _H * 0.6f;
        Picture(Place("Wait", rt.transform, _H * 0.2f, (_H - icon) * 0.5f, icon, icon), RunIcons.Hourglass, Color.White);
        Label(Place("Text", rt.transform, _H * 0.2f + icon, 0f, _W - _H * 0.4f - icon, _H), "LOADING", MathF.Min(_H * 0.42f, 44f), Muted);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>What a reward line of an offer holds, named under its amount so that the player knows which is which.</summary>
    public static string RewardName(string _Key) => _Key switch
    {
        "HeroCards" => "Hero shards",
        // The pack's card shards go to as many cards as one grant spreads over.
        "CardUpgrades" => "Shards for " + Constants.c_MaxCardRewardCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cards",
        "HeroTokens" => "Hero tokens",
        "CardJokers" => "Card jokers",
        _ => "",
    };

    /// <summary>A reward line of an offer: its icon, its amount read from the shop by reward key, and what it is.</summary>
    public static void RewardLine(Transform _Parent, string _Key, float _X, float _Y, float _IconSize, float _TextW, float _TextSize, string _Prefix = "x")
    {
        var icon = Place(_Key + "Icon", _Parent, _X, _Y, _IconSize, _IconSize);
        var img = Picture(icon, null, Color.White);
        var iconLine = icon.gameObject.AddComponent<IAPOfferRewardIcon>();
        iconLine.m_Key = _Key;
        iconLine.m_Icon = img;
        string name = RewardName(_Key);
        float textH = name.Length > 0 ? _IconSize * 0.6f : _IconSize;
        if (name.Length > 0)
            ShadowLabel(_Key + "Name", _Parent, _X + _IconSize + 10f, _Y + textH - 4f, _TextW, _IconSize - textH + 4f, name, _TextSize * 0.62f, Muted, TextAnchor.UpperLeft);
        var text = ShadowLabel(_Key + "Text", _Parent, _X + _IconSize + 10f, _Y, _TextW, textH, "", _TextSize, TextLight, TextAnchor.LowerLeft);
        var textLine = text.transform.parent!.gameObject.AddComponent<IAPOfferRewardText>();
        textLine.m_Key = _Key;
        textLine.m_Text = text;
        textLine.m_Prefix = _Prefix;
    }
}
