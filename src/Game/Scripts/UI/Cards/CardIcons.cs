using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The pictures of the cards and of the heroes' spells: each a motif on a disc of its own colour.</summary>
public static class CardIcons
{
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
        ("icon.card.knight.tempo", RunIcons.Motif.Clock, "#3E5C9A"),
        ("icon.card.knight.valor", RunIcons.Motif.Sword, "#2F4B8A"),
        ("icon.card.knight.bash", RunIcons.Motif.Shield, "#5468B0"),
        ("icon.card.knight.bladework", RunIcons.Motif.Sword, "#8EA6E0"),
        ("icon.card.knight.ember", RunIcons.Motif.Flame, "#C0562B"),
        ("icon.card.knight.secondwind", RunIcons.Motif.Heart, "#3E8E6A"),
        ("icon.card.knight.laststand", RunIcons.Motif.Shield, "#9A3E3E"),
        ("icon.card.knight.aftershock", RunIcons.Motif.Boot, "#8A6A3E"),
        ("icon.card.knight.lodestone", RunIcons.Motif.Anchor, "#3E6E9A"),
        ("icon.card.knight.ironheart", RunIcons.Motif.Heart, "#6E7A8A"),
        ("icon.card.knight.thorns", RunIcons.Motif.Star, "#5A5F6E"),
        ("icon.card.mage.focus", RunIcons.Motif.Orb, "#6A3FA0"),
        ("icon.card.mage.whirl", RunIcons.Motif.Orb, "#9B59B6"),
        ("icon.card.mage.trance", RunIcons.Motif.Clock, "#512E5F"),
        ("icon.card.mage.mending", RunIcons.Motif.Leaf, "#3FA06A"),
        ("icon.card.mage.rime", RunIcons.Motif.Orb, "#4F9FD6"),
        ("icon.card.mage.shatter", RunIcons.Motif.Star, "#5B7FC7"),
        ("icon.card.mage.splinter", RunIcons.Motif.Bolt, "#A05AB6"),
        ("icon.card.mage.resonance", RunIcons.Motif.Orb, "#7D3FA0"),
        ("icon.card.mage.wildfire", RunIcons.Motif.Flame, "#D35400"),
        ("icon.card.mage.surge", RunIcons.Motif.Bolt, "#8E44AD"),
        ("icon.card.mage.insight", RunIcons.Motif.Star, "#6C3483"),
        ("icon.card.pirate.powder", RunIcons.Motif.Flame, "#A0522D"),
        ("icon.card.pirate.plunder", RunIcons.Motif.Coin, "#C0392B"),
        ("icon.card.pirate.broadside", RunIcons.Motif.Anchor, "#7B3F00"),
        ("icon.card.pirate.boarding", RunIcons.Motif.Sword, "#8E6B3E"),
        ("icon.card.pirate.salvage", RunIcons.Motif.Coin, "#B7950B"),
        ("icon.card.pirate.greekfire", RunIcons.Motif.Flame, "#D35400"),
        ("icon.card.pirate.blast", RunIcons.Motif.Bolt, "#A04000"),
        ("icon.card.pirate.fouled", RunIcons.Motif.Anchor, "#6C3483"),
        ("icon.card.dandy.spade", RunIcons.Motif.Card, "#1F618D"),
        ("icon.card.dandy.double", RunIcons.Motif.Card, "#884EA0"),
        ("icon.card.dandy.flourish", RunIcons.Motif.Clock, "#117A65"),
        ("icon.card.madscientist.toxin", RunIcons.Motif.Flask, "#27AE60"),
        ("icon.card.madscientist.splash", RunIcons.Motif.Flask, "#1ABC9C"),
        ("icon.card.madscientist.frenzy", RunIcons.Motif.Clock, "#145A32"),
        ("icon.card.madscientist.slime", RunIcons.Motif.Flask, "#48C9B0"),
        ("icon.card.madscientist.clones", RunIcons.Motif.Star, "#58D68D"),
        ("icon.card.madscientist.adrenaline", RunIcons.Motif.Boot, "#229954"),
        ("icon.card.madscientist.overflow", RunIcons.Motif.Flask, "#7DCEA0"),
        ("icon.card.madscientist.twinvials", RunIcons.Motif.Flask, "#196F3D"),
        ("icon.card.madscientist.potion", RunIcons.Motif.Heart, "#C39BD3"),
        ("icon.card.necromancer.reap", RunIcons.Motif.Skull, "#4A235A"),
        ("icon.card.necromancer.haunt", RunIcons.Motif.Skull, "#76448A"),
        ("icon.card.necromancer.dread", RunIcons.Motif.Clock, "#1B2631"),
        ("icon.card.cyberpunk.arc", RunIcons.Motif.Bolt, "#00BCD4"),
        ("icon.card.cyberpunk.fork", RunIcons.Motif.Chip, "#0097A7"),
        ("icon.card.cyberpunk.overdrive", RunIcons.Motif.Chip, "#006064"),
    };

    static readonly (string icon, string grey, RunIcons.Motif motif, string color)[] s_Spells =
    {
        ("icon.spell.sworddance", "icon.spell.sworddance.grey", RunIcons.Motif.Sword, "#3E5C9A"),
        ("icon.spell.bouncingorbs", "icon.spell.bouncingorbs.grey", RunIcons.Motif.Orb, "#6A3FA0"),
        ("icon.spell.canonsupport", "icon.spell.canonsupport.grey", RunIcons.Motif.Anchor, "#8B4513"),
        ("icon.spell.cardfury", "icon.spell.cardfury.grey", RunIcons.Motif.Card, "#1F618D"),
        ("icon.spell.mutation", "icon.spell.mutation.grey", RunIcons.Motif.Flask, "#27AE60"),
        ("icon.spell.spectrefury", "icon.spell.spectrefury.grey", RunIcons.Motif.Skull, "#4A235A"),
        ("icon.spell.overclock", "icon.spell.overclock.grey", RunIcons.Motif.Chip, "#00BCD4"),
    };

    /// <summary>The backdrop of each hero's card pick.</summary>
    static readonly (string art, RunIcons.Motif motif, string color)[] s_HeroArt =
    {
        ("art.hero.knight.cards", RunIcons.Motif.Shield, "#3E5C9A"),
        ("art.hero.mage.cards", RunIcons.Motif.Orb, "#6A3FA0"),
        ("art.hero.pirate.cards", RunIcons.Motif.Anchor, "#A0522D"),
        ("art.hero.dandy.cards", RunIcons.Motif.Card, "#B03060"),
        ("art.hero.madscientist.cards", RunIcons.Motif.Flask, "#3F8F4F"),
        ("art.hero.necromancer.cards", RunIcons.Motif.Skull, "#4B3B5C"),
        ("art.hero.cyberpunk.cards", RunIcons.Motif.Chip, "#1FA3B5"),
    };

    static bool s_Registered;

    /// <summary>Registers every card picture, the icon and grey icon of every spell, and the heroes' card-pick backdrops.</summary>
    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var (icon, motif, color) in s_Cards) RunIcons.RegisterCardIcon(icon, motif, Parse(color));
        foreach (var (icon, grey, motif, color) in s_Spells) RunIcons.RegisterSpellIcon(icon, grey, motif, Parse(color));
        foreach (var (art, motif, color) in s_HeroArt) RunIcons.RegisterHeroArt(art, motif, Parse(color));
    }

    static Color Parse(string _Hex) => Color.TryParseHex(_Hex, out var c) ? c : Color.White;
}
