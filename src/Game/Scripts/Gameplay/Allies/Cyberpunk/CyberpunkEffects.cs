using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The Cyberpunk's templates: the bolt, the sub-bolt and their spark where they strike.</summary>
public static class CyberpunkEffects
{
    public const string c_BoltTexture = "fx/lightning";
    public const string c_LightningHitFX = "FX_LightningHit";

    static readonly Color s_Core = new(0.92f, 1f, 1f);
    static readonly Color s_Glow = new(0.25f, 0.85f, 1f);

    public static void Register()
    {
        Templates.Register(CombatDamager_Lightning.c_Template, go =>
        {
            var bolt = go.AddComponent<CombatDamager_Lightning>();
            bolt.m_LineRenderer = Ribbon(go, 0.34f);
            bolt.m_HitFX = c_LightningHitFX;
        });
        Templates.Register(CombatDamager_SubLightning.c_Template, go =>
        {
            var bolt = go.AddComponent<CombatDamager_SubLightning>();
            bolt.m_LineRenderer = Ribbon(go, 0.2f);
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
        var texture = Textures.Find(c_BoltTexture) ?? Textures.Generate(c_BoltTexture, 16, 64, static (x, y) =>
        {
            // A zigzag centre line, one tooth every 16 rows, with a core and a fading glow round it.
            int phase = y % 16;
            float centre = 8f + (phase < 8 ? phase - 4f : 12f - phase) * 1.2f;
            if ((y / 16) % 2 == 1) centre = 16f - centre;
            float d = MathF.Abs(x + 0.5f - centre);
            if (d < 1.2f) return s_Core;
            if (d < 2.6f) return s_Glow.WithAlpha(0.95f);
            float a = MathF.Max(0f, 0.55f - (d - 2.6f) * 0.12f);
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
