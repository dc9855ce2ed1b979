using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The rectangle the Mage's bouncing orbs and big orbs bounce in: the camera's view, centred on the world origin,
/// taken once when an orb starts and kept for its life; and the straight move that reflects off its edges.
/// </summary>
public static class BounceArea
{
    /// <summary>The view assumed when there is no camera: the fight's framing in a portrait window.</summary>
    const float c_FallbackHalfHeight = 11f;
    const float c_FallbackAspect = 9f / 16f;
    /// <summary>More reflections than this in one step only happen on a degenerate rectangle; the rest of the step is dropped.</summary>
    const int c_MaxBouncesPerStep = 16;

    /// <summary>
    /// The corners of the view now: half-height h the camera's orthographic size, half-width h times its aspect,
    /// z 0 (the game's main camera, else the scene's main camera, else the fight's framing).
    /// </summary>
    public static void Corners(out Vector3 _TopLeft, out Vector3 _TopRight, out Vector3 _DownLeft, out Vector3 _DownRight)
    {
        var camera = MainCamera.InstanceIfAny?.m_Camera ?? Camera.main;
        float h = camera is not null ? camera.orthographicSize : c_FallbackHalfHeight;
        float aspect = camera is not null ? camera.aspect : c_FallbackAspect;
        if (!float.IsFinite(aspect) || aspect <= 0f) aspect = c_FallbackAspect;
        float w = h * aspect;
        _TopLeft = new Vector3(-w, h, 0f);
        _TopRight = new Vector3(w, h, 0f);
        _DownLeft = new Vector3(-w, -h, 0f);
        _DownRight = new Vector3(w, -h, 0f);
    }

    /// <summary>
    /// Moves <paramref name="_Position"/> by <paramref name="_Offset"/> along <paramref name="_Direction"/>. The edges
    /// the direction faces are tested against the step (top when it goes up or level, bottom when down, left when it
    /// goes left, right when right or straight up or down); the nearest crossing wins, the top or bottom edge on a
    /// tie. There the point stops on the edge, the direction reflects, and the rest of the step goes on from there.
    /// A zero direction stays where it is.
    /// </summary>
    public static void Move(ref Vector3 _Position, ref Vector3 _Direction, float _Offset,
        Vector3 _TopLeft, Vector3 _TopRight, Vector3 _DownLeft, Vector3 _DownRight)
    {
        if (!float.IsFinite(_Offset) || _Offset <= 0f) return;
        if (_Direction.X == 0f && _Direction.Y == 0f) return;
        for (int bounce = 0; bounce <= c_MaxBouncesPerStep; bounce++)
        {
            var p = new Vector2(_Position.X, _Position.Y);
            var d = new Vector2(_Direction.X, _Direction.Y);
            var end = p + d * _Offset;
            bool hit = false;
            float best = float.MaxValue;
            Vector2 bestPoint = default, normal = default;
            if (d.Y >= 0f) Test(p, end, _TopLeft, _TopRight, new Vector2(0f, -1f), ref hit, ref best, ref bestPoint, ref normal);
            if (d.Y < 0f) Test(p, end, _DownLeft, _DownRight, new Vector2(0f, 1f), ref hit, ref best, ref bestPoint, ref normal);
            if (d.X < 0f) Test(p, end, _TopLeft, _DownLeft, new Vector2(1f, 0f), ref hit, ref best, ref bestPoint, ref normal);
            if (d.X >= 0f) Test(p, end, _TopRight, _DownRight, new Vector2(-1f, 0f), ref hit, ref best, ref bestPoint, ref normal);
            if (!hit)
            {
                _Position += _Direction * _Offset;
                return;
            }
            _Position = new Vector3(bestPoint.X, bestPoint.Y, 0f);
            var r = d - 2f * Vector2.Dot(d, normal) * normal;
            _Direction = new Vector3(r.X, r.Y, 0f);
            _Offset -= best;
            if (_Offset <= 0f) return;
        }
    }

    static void Test(Vector2 _From, Vector2 _To, Vector3 _A, Vector3 _B, Vector2 _Normal,
        ref bool _Hit, ref float _Best, ref Vector2 _BestPoint, ref Vector2 _BestNormal)
    {
        var point = Vector2.Zero;
        if (!Geometry.SegmentIntersects(_From, _To, new Vector2(_A.X, _A.Y), new Vector2(_B.X, _B.Y), ref point)) return;
        float distance = Vector2.Distance(_From, point);
        if (_Hit && !(distance < _Best)) return;
        _Hit = true;
        _Best = distance;
        _BestPoint = point;
        _BestNormal = _Normal;
    }
}
