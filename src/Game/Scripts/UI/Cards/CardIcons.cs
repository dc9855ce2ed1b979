using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The pictures of the cards and of the heroes' spells: each a motif on a disc of its own colour.</summary>
public static class CardIcons
{
    /// <summary>A card's or a spell's picture: its name, its motif and the colour of its disc.</summary>
    public readonly record struct Picture(string icon, RunIcons.Motif motif, string color);

    static readonly (string icon, RunIcons.Motif motif, string color)[] s_Cards =
    {
        ("icon.card.coins", RunIcons.Motif.Coin, "#E0A526"),
        ("icon.card.power", RunIcons.Motif.Sword, "#D9534F"),
        ("icon.card.swift", RunIcons.Motif.Boot, "#3FA7D6"),
        ("icon.card.keen", RunIcons.Motif.Star, "#F2C14E"),
        ("icon.card.ruthless", RunIcons.Motif.Bolt, "#B55CD6"),
        ("icon.card.walls", RunIcons.Motif.Heart, "#E5484D"),
        ("icon.card.plating", RunIcons.Motif.Shield, "#8A9BA8"),
        ("icon.card.mending", RunIcons.Motif.Leaf, "#4CAF50"),
        ("icon.card.bounty", RunIcons.Motif.Coin, "#C9A227"),
        ("icon.card.thrift", RunIcons.Motif.Clock, "#5DADE2"),
        ("icon.card.scholar", RunIcons.Motif.Star, "#7E57C2"),
        ("icon.card.fortune", RunIcons.Motif.Coin, "#F39C12"),
        ("icon.card.purse", RunIcons.Motif.Coin, "#B9770E"),
        ("icon.card.medic", RunIcons.Motif.Heart, "#2ECC71"),
        ("icon.card.windfall", RunIcons.Motif.Coin, "#FFD54F"),
        ("icon.card.fortress", RunIcons.Motif.Shield, "#607D8B"),
    };

    static bool s_Registered;

    /// <summary>Registers the picture of every card of the shared set; each hero registers its own with <see cref="RegisterHero"/>.</summary>
    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var (icon, motif, color) in s_Cards) RunIcons.RegisterCardIcon(icon, motif, Parse(color));
    }

    /// <summary>
    /// A hero's own pictures, registered from its folder: its card-pick backdrop ("art.hero.&lt;id&gt;.cards", its motif on
    /// rays in the colour of its record), its spell's icon and grey icon (the icon's name + ".grey"), and its cards' icons.
    /// </summary>
    public static void RegisterHero(HeroLook _Hero, RunIcons.Motif _Backdrop, Picture _Spell, params Picture[] _Cards)
    {
        RunIcons.RegisterHeroArt("art.hero." + _Hero.m_Id + ".cards", _Backdrop, _Hero);
        RunIcons.RegisterSpellIcon(_Spell.icon, _Spell.icon + ".grey", _Spell.motif, Parse(_Spell.color));
        foreach (var (icon, motif, color) in _Cards) RunIcons.RegisterCardIcon(icon, motif, Parse(color));
    }

    static Color Parse(string _Hex) => Color.TryParseHex(_Hex, out var c) ? c : Color.White;
}
