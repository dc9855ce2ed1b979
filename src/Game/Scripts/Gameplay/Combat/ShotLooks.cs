using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The pieces the heroes' shot templates are made of: the picture of a shot or of a growing area, its trail (cleared
/// each time a pooled copy is spawned again) and the names of its looks by merge level.
/// </summary>
public static class ShotLooks
{
    /// <summary>Shots draw over the figures and the effects on them.</summary>
    public const int c_Order = EnemyEffects.c_Order + 15;

    /// <summary>The looks "prefix0", "prefix1", ... of a shot, one per merge level.</summary>
    public static IEnumerable<string> Names(string _Prefix, int _Count)
    {
        for (int i = 0; i < _Count; i++) yield return _Prefix + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A child picture of the shot.</summary>
    public static SpriteRenderer Sprite(GameObject _Go, string _Sprite, Vector2 _Size, string _Name = "Look", int _Order = c_Order)
    {
        var r = new GameObject(_Name, _Go.transform).AddComponent<SpriteRenderer>();
        r.spriteName = _Sprite;
        r.size = _Size;
        r.sortingOrder = _Order;
        return r;
    }

    /// <summary>
    /// The picture of a growing area (the Mage's ring, the Mad Scientist's poison wave): a unit-sized child sprite, a
    /// little see-through, drawn just under the effects on the enemies it sweeps over; the area scales it.
    /// </summary>
    public static SpriteRenderer Wave(GameObject _Go, string _Sprite)
    {
        var r = Sprite(_Go, _Sprite, Vector2.One, "Wave", EnemyEffects.c_Order - 5);
        r.color = new Color(1f, 1f, 1f, 0.9f);
        return r;
    }

    /// <summary>A trail behind the shot, fading out in its colour, that starts afresh each time the shot is spawned.</summary>
    public static TrailRenderer Trail(GameObject _Go, Color _Color, float _Width, float _Time, float _Alpha = 0.75f, int _Order = c_Order - 2)
    {
        var trail = new GameObject("Trail", _Go.transform).AddComponent<TrailRenderer>();
        trail.time = _Time;
        trail.startWidth = _Width;
        trail.endWidth = 0f;
        trail.startColor = _Color.WithAlpha(_Alpha);
        trail.endColor = _Color.WithAlpha(0f);
        trail.sortingOrder = _Order;
        (_Go.GetComponent<TrailReset>() ?? _Go.AddComponent<TrailReset>()).m_Trail = trail;
        return trail;
    }
}
