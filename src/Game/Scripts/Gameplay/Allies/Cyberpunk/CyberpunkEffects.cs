using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The Cyberpunk's templates: the bolt, the sub-bolt and their spark where they strike.</summary>
[HeroTemplates]
public static class CyberpunkEffects
{
    public const string c_BoltTexture = "fx/lightning";
    public const string c_LightningHitFX = "FX_LightningHit";

    static readonly Color s_Core = new(0.92f, 1f, 1f);
    static readonly Color s_Glow = new(0.25f, 0.85f, 1f);

    public static void Register()
    {
        // Its card-pick backdrop, its spell's and its cards' pictures.
        CardIcons.RegisterHero(HeroLook.Of<Ally_Cyberpunk>(), RunIcons.Motif.Chip, new("icon.spell.overclock", RunIcons.Motif.Chip, "#00BCD4"),
            new("icon.card.cyberpunk.arc", RunIcons.Motif.Bolt, "#00BCD4"),
            new("icon.card.cyberpunk.fork", RunIcons.Motif.Chip, "#0097A7"),
            new("icon.card.cyberpunk.overdrive", RunIcons.Motif.Chip, "#006064"));
        Templates.Register(CombatDamager_Lightning.c_Template, go =>
        {
            var bolt = go.AddComponent<CombatDamager_Lightning>();
            bolt.m_LineRenderer = Ribbon(go, 0.5f);
            bolt.m_HitFX = c_LightningHitFX;
        });
        Templates.Register(CombatDamager_SubLightning.c_Template, go =>
        {
            var bolt = go.AddComponent<CombatDamager_SubLightning>();
            bolt.m_LineRenderer = Ribbon(go, 0.32f);
            bolt.m_HitFX = c_LightningHitFX;
        });
        Templates.Register(c_LightningHitFX, go =>
        {
            EnemyEffects.Ring(go, s_Glow.WithAlpha(0.9f), 0.3f, 1.3f, 0.22f);
            EnemyEffects.Burst(go, s_Core, 7, 3f, 0.12f, 0.25f);
        });
    }

    /// <summary>
    /// The bolt's ribbon: a jagged white-hot line in a cyan glow, drawn across the ribbon's width and repeating along
    /// it, so a new texture offset each flicker makes the zigzag jump.
    /// </summary>
    static LineRendererPlus Ribbon(GameObject _Go, float _Thickness)
    {
        var texture = Textures.Find(c_BoltTexture) ?? Textures.Generate(c_BoltTexture, 32, 64, static (x, y) =>
        {
            // One zigzag tooth per repeat (the texture repeats once per thickness of the bolt's length): a white-hot
            // core in a cyan glow that fades to the ribbon's edges.
            float phase = (y + 0.5f) / 64f;
            float centre = 16f + 9f * (phase < 0.5f ? phase * 4f - 1f : 3f - phase * 4f);
            float d = MathF.Abs(x + 0.5f - centre);
            if (d < 2f) return s_Core;
            if (d < 4f) return s_Glow;
            float a = MathF.Max(0f, 0.6f - (d - 4f) * 0.07f);
            return s_Glow.WithAlpha(a);
        });
        var mr = _Go.AddComponent<MeshRenderer>();
        mr.texture = texture;
        mr.sortingOrder = EnemyEffects.c_Order + 30;
        var line = _Go.AddComponent<LineRendererPlus>();
        line.m_MeshRenderer = mr;
        line.m_Thickness = _Thickness;
        return line;
    }
}
