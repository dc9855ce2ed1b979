using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The hero's shared effects: the speed trail and the mark of remaining wave bonus triggers.</summary>
public static class AllyEffects
{
    public const string c_SpeedTrail = "FX_SpeedTrail";
    public const string c_WaveBonusTrigger = "FX_WaveBonusTrigger";

    static readonly Color TrailColor = new(0.55f, 0.85f, 1f, 0.75f);
    static readonly Color BonusColor = new(1f, 0.85f, 0.2f, 0.85f);

    public static void Register()
    {
        Templates.Register(c_SpeedTrail, go => SpeedTrail(go, 0.45f, TrailColor, TrailColor.WithAlpha(0f)));
        Templates.Register(c_WaveBonusTrigger, go =>
        {
            var ring = go.AddComponent<ShapeRenderer>();
            ring.shape = ShapeKind.Ring;
            ring.size = new Vector2(1.3f, 1.3f);
            ring.radius = 0.12f;
            ring.color = BonusColor;
            ring.sortingOrder = -2;
            var pulse = go.AddComponent<PulseAnim>();
            pulse.m_Loop = true;
            pulse.m_PlayOnEnable = true;
            pulse.m_ScaleFactor = 1.15f;
            pulse.m_Duration = 0.8f;
        });
    }

    /// <summary>
    /// A speed trail behind the hero (a hero's own, as the Knight's burning one, is made the same way): its length is
    /// the hero's to set while it runs boosted, under the hero's figure.
    /// </summary>
    public static TrailRenderer SpeedTrail(GameObject _Go, float _Width, Color _Start, Color _End)
    {
        var trail = _Go.AddComponent<TrailRenderer>();
        trail.time = 0f;
        trail.startWidth = _Width;
        trail.endWidth = 0f;
        trail.startColor = _Start;
        trail.endColor = _End;
        trail.sortingOrder = -1;
        return trail;
    }
}
