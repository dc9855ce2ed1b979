using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Marks the root of an environment: the scenery a chapter is played on. Each environment is a template of its
/// own ("Enviro_Meadow", "Enviro_Ashlands", "Enviro_Frostmere"): a ground under the whole field with patches of
/// colour and props around the edges, clear of the track and of the paths the enemies walk in on.
/// A level's scenery comes from the pool (<see cref="Create"/>) and goes back to it as the scene goes, so the next
/// level played on the same scenery takes it as built instead of building its few hundred objects again: it is only
/// shapes, the same every time for one environment, and points at nothing of its scene.
/// </summary>
public sealed class Enviro : Behaviour, ICarriedThroughLoads, ISceneUnloading
{
    public const string c_Meadow = "Enviro_Meadow";
    public const string c_Ashlands = "Enviro_Ashlands";
    public const string c_Frostmere = "Enviro_Frostmere";

    enum Prop { Tree, Bush, Rock, Crystal, Pine, Snowdrift, Flower, Ember }

    readonly record struct Look(Color ground, Color patch, Color patchDark, Prop big, Prop small, Prop detail, Color propA, Color propB, Color trunk);

    static readonly (string key, Look look)[] s_Looks =
    {
        (c_Meadow, new Look(new Color(0.42f, 0.66f, 0.33f), new Color(0.48f, 0.73f, 0.38f), new Color(0.36f, 0.58f, 0.29f),
            Prop.Tree, Prop.Bush, Prop.Flower, new Color(0.25f, 0.55f, 0.25f), new Color(0.98f, 0.86f, 0.35f), new Color(0.45f, 0.3f, 0.18f))),
        (c_Ashlands, new Look(new Color(0.42f, 0.27f, 0.22f), new Color(0.5f, 0.32f, 0.25f), new Color(0.34f, 0.21f, 0.18f),
            Prop.Crystal, Prop.Rock, Prop.Ember, new Color(0.95f, 0.45f, 0.2f), new Color(1f, 0.75f, 0.3f), new Color(0.25f, 0.17f, 0.15f))),
        (c_Frostmere, new Look(new Color(0.84f, 0.89f, 0.96f), new Color(0.92f, 0.95f, 1f), new Color(0.74f, 0.81f, 0.92f),
            Prop.Pine, Prop.Snowdrift, Prop.Rock, new Color(0.2f, 0.42f, 0.42f), new Color(0.98f, 0.99f, 1f), new Color(0.4f, 0.32f, 0.28f))),
    };

    /// <summary>Props keep this far from the field's centre on the sides, where no track runs.</summary>
    const float c_SideEdge = 7.4f;

    public static void RegisterTemplates()
    {
        foreach (var (key, look) in s_Looks)
        {
            var l = look;
            int seed = key.Length * 7919;
            Templates.Register(key, go => Build(go, l, seed));
        }
    }

    /// <summary>The scenery template at the world origin, unturned (a copy an earlier level gave back when one waits); nothing for an empty name.</summary>
    public static GameObject? Create(string _Template)
    {
        if (string.IsNullOrEmpty(_Template)) return null;
        var go = Pools.Spawn(_Template, Vector3.Zero);
        if (go is not null) go.transform.rotation = 0f;
        return go;
    }

    void ICarriedThroughLoads.LeaveScene() { }

    /// <summary>The scene goes: the scenery goes back to its pool and waits through the load for the next level's.</summary>
    void ISceneUnloading.OnSceneUnloading()
    {
        if (Pools.IsPooled(gameObject)) Pools.Despawn(gameObject);
    }

    static void Build(GameObject _Root, Look _Look, int _Seed)
    {
        _Root.AddComponent<Enviro>();
        var rng = new Scatter(_Seed);
        var ground = new GameObject("Ground", _Root.transform).AddComponent<ShapeRenderer>();
        ground.size = new Vector2(60f, 80f);
        ground.color = _Look.ground;
        ground.sortingLayerName = "Background";
        ground.sortingOrder = -1000;

        // Soft patches of lighter and darker ground all over the field.
        for (int i = 0; i < 26; i++)
        {
            var patch = new GameObject("Patch " + i, _Root.transform);
            patch.transform.localPosition = new Vector3(rng.Range(-11f, 11f), rng.Range(-20f, 20f), 0f);
            var r = patch.AddComponent<ShapeRenderer>();
            r.shape = ShapeKind.Ellipse;
            float w = rng.Range(2.5f, 6f);
            r.size = new Vector2(w, w * rng.Range(0.4f, 0.7f));
            r.color = (i % 2 == 0 ? _Look.patch : _Look.patchDark).WithAlpha(0.55f);
            r.sortingLayerName = "Background";
            r.sortingOrder = -900;
        }

        // Props along both sides of the field, large ones farther out.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 9; i++)
            {
                float y = -17f + i * 4.2f + rng.Range(-0.8f, 0.8f);
                float x = side * (c_SideEdge + rng.Range(0.2f, 2.4f));
                AddProp(_Root.transform, i % 3 == 0 ? _Look.small : _Look.big, new Vector3(x, y, 0f), rng.Range(0.85f, 1.25f), _Look);
            }
            for (int i = 0; i < 7; i++)
            {
                float y = rng.Range(-16f, 16f);
                float x = side * rng.Range(c_SideEdge - 0.6f, c_SideEdge + 3.5f);
                AddProp(_Root.transform, _Look.detail, new Vector3(x, y, 0f), rng.Range(0.7f, 1.1f), _Look);
            }
        }
    }

    static void AddProp(Transform _Parent, Prop _Prop, Vector3 _Pos, float _Scale, Look _Look)
    {
        var go = new GameObject(_Prop.ToString(), _Parent);
        go.transform.localPosition = _Pos;
        go.transform.localScale = new Vector3(_Scale, _Scale, 1f);
        // Props lower on the screen draw over the ones above them.
        int order = Math.Clamp(-500 - (int)(_Pos.Y * 10f), -800, -200);
        switch (_Prop)
        {
            case Prop.Tree:
                Shape(go, "Shadow", ShapeKind.Ellipse, new Vector2(0f, -0.9f), new Vector2(1.8f, 0.5f), new Color(0f, 0f, 0f, 0.2f), order);
                Shape(go, "Trunk", ShapeKind.Rectangle, new Vector2(0f, -0.4f), new Vector2(0.3f, 1f), _Look.trunk, order);
                Shape(go, "Crown", ShapeKind.Circle, new Vector2(0f, 0.5f), new Vector2(1.7f, 1.7f), _Look.propA, order);
                Shape(go, "Light", ShapeKind.Circle, new Vector2(-0.3f, 0.8f), new Vector2(0.7f, 0.7f), Lighten(_Look.propA), order);
                break;
            case Prop.Pine:
                Shape(go, "Shadow", ShapeKind.Ellipse, new Vector2(0f, -1f), new Vector2(1.6f, 0.45f), new Color(0f, 0f, 0f, 0.18f), order);
                Shape(go, "Trunk", ShapeKind.Rectangle, new Vector2(0f, -0.7f), new Vector2(0.28f, 0.6f), _Look.trunk, order);
                Shape(go, "Low", ShapeKind.Triangle, new Vector2(0f, -0.1f), new Vector2(1.6f, 1.3f), _Look.propA, order);
                Shape(go, "High", ShapeKind.Triangle, new Vector2(0f, 0.6f), new Vector2(1.2f, 1.2f), _Look.propA, order);
                Shape(go, "Snow", ShapeKind.Triangle, new Vector2(0f, 0.95f), new Vector2(0.55f, 0.5f), _Look.propB, order);
                break;
            case Prop.Bush:
                Shape(go, "Left", ShapeKind.Circle, new Vector2(-0.35f, 0f), new Vector2(0.8f, 0.8f), _Look.propA, order);
                Shape(go, "Right", ShapeKind.Circle, new Vector2(0.35f, 0f), new Vector2(0.8f, 0.8f), _Look.propA, order);
                Shape(go, "Top", ShapeKind.Circle, new Vector2(0f, 0.25f), new Vector2(0.9f, 0.9f), Lighten(_Look.propA), order);
                break;
            case Prop.Rock:
                Shape(go, "Rock", ShapeKind.Ellipse, new Vector2(0f, 0f), new Vector2(1.1f, 0.7f), new Color(0.55f, 0.55f, 0.6f), order);
                Shape(go, "Top", ShapeKind.Ellipse, new Vector2(-0.12f, 0.12f), new Vector2(0.6f, 0.35f), new Color(0.68f, 0.68f, 0.72f), order);
                break;
            case Prop.Crystal:
                Shape(go, "Rock", ShapeKind.Ellipse, new Vector2(0f, -0.6f), new Vector2(1.4f, 0.5f), _Look.trunk, order);
                Shape(go, "Spire", ShapeKind.Triangle, new Vector2(0f, 0.1f), new Vector2(0.7f, 1.6f), _Look.propA, order);
                Shape(go, "Side", ShapeKind.Triangle, new Vector2(0.45f, -0.2f), new Vector2(0.45f, 0.9f), _Look.propB, order);
                break;
            case Prop.Snowdrift:
                Shape(go, "Drift", ShapeKind.Ellipse, new Vector2(0f, 0f), new Vector2(1.6f, 0.55f), _Look.propB, order);
                Shape(go, "Shade", ShapeKind.Ellipse, new Vector2(0.2f, -0.12f), new Vector2(1f, 0.3f), new Color(0.78f, 0.84f, 0.95f), order);
                break;
            case Prop.Flower:
                Shape(go, "Stem", ShapeKind.Rectangle, new Vector2(0f, -0.15f), new Vector2(0.06f, 0.35f), new Color(0.2f, 0.45f, 0.2f), order);
                Shape(go, "Bloom", ShapeKind.Circle, new Vector2(0f, 0.05f), new Vector2(0.3f, 0.3f), _Look.propB, order);
                break;
            case Prop.Ember:
                Shape(go, "Glow", ShapeKind.Circle, Vector2.Zero, new Vector2(0.6f, 0.6f), _Look.propA.WithAlpha(0.35f), order);
                Shape(go, "Coal", ShapeKind.Circle, Vector2.Zero, new Vector2(0.22f, 0.22f), _Look.propB, order);
                break;
        }
    }

    /// <summary>The same scatter of props every time for one environment.</summary>
    sealed class Scatter
    {
        readonly SeededRandom m_Random;
        public Scatter(int _Seed) => m_Random = new SeededRandom(_Seed);
        public float Range(float _Min, float _Max) => _Min + (float)m_Random.NextDouble() * (_Max - _Min);
    }

    static Color Lighten(Color _C) => new(MathF.Min(1f, _C.r * 1.25f), MathF.Min(1f, _C.g * 1.25f), MathF.Min(1f, _C.b * 1.25f), _C.a);

    static void Shape(GameObject _Parent, string _Name, ShapeKind _Kind, Vector2 _At, Vector2 _Size, Color _Color, int _Order)
    {
        var go = new GameObject(_Name, _Parent.transform);
        go.transform.localPosition = new Vector3(_At.X, _At.Y, 0f);
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = _Kind;
        r.size = _Size;
        r.color = _Color;
        r.sortingLayerName = "Background";
        r.sortingOrder = _Order;
    }
}
