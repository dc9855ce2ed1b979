using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Navigation;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The enemy templates the waves spawn ("Enemy_Grunt" and the others the enemy content names): a regular enemy with
/// its figure, navigation agent, collider, life bar and one component of each status effect, and its shot.
/// The numbers of each kind's look and timing live here; its figure and its fighting stats are content: the figure is
/// the one the enemy record that lists the template names in "Skeletons".
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The physics layer of enemies' bodies.</summary>
    public const string c_Layer = "Enemy";

    /// <summary>What makes one kind of enemy look and feel its own.</summary>
    public sealed class Kind
    {
        public string m_Template = "";
        public float m_Scale = 1f;
        public float m_Radius = 0.4f;
        public float m_LifeBarY = 1.7f;
        public string m_Shot = "";
        public float m_ShotSpeed = 10f;
        public bool m_ShotSpins;
        public Color m_ShotColor = Color.White;
        public float m_ShotSize = 0.3f;
        public ShapeKind m_ShotShape = ShapeKind.Circle;
        public bool m_HasIK;
        public float m_AttackTimeScale = 1f;
        public float m_WalkTimeScale = 1f;
        public float m_ConfuseDistance = 3f;
        public bool m_MuzzleFlash;
    }

    public static readonly Kind[] s_Kinds =
    {
        new() { m_Template = "Enemy_Grunt", m_Radius = 0.42f, m_LifeBarY = 1.75f,
            m_Shot = "EnemyShot_Grunt", m_ShotSpeed = 9f, m_ShotSpins = true, m_ShotColor = new(0.55f, 0.47f, 0.38f), m_ShotSize = 0.26f,
            m_ShotShape = ShapeKind.Polygon },
        new() { m_Template = "Enemy_Runner", m_Radius = 0.32f, m_LifeBarY = 1.3f,
            m_Shot = "EnemyShot_Runner", m_ShotSpeed = 11f, m_ShotColor = new(0.95f, 0.85f, 0.75f), m_ShotSize = 0.18f,
            m_ShotShape = ShapeKind.Triangle, m_WalkTimeScale = 1.4f, m_AttackTimeScale = 1.3f },
        new() { m_Template = "Enemy_Spitter", m_Radius = 0.38f, m_LifeBarY = 1.6f,
            m_Shot = "EnemyShot_Spitter", m_ShotSpeed = 8f, m_ShotColor = new(0.55f, 0.9f, 0.25f), m_ShotSize = 0.34f,
            m_HasIK = true, m_MuzzleFlash = true },
        new() { m_Template = "Enemy_Brute", m_Radius = 0.62f, m_LifeBarY = 2.6f,
            m_Shot = "EnemyShot_Brute", m_ShotSpeed = 7f, m_ShotSpins = true, m_ShotColor = new(0.45f, 0.42f, 0.4f), m_ShotSize = 0.42f,
            m_ShotShape = ShapeKind.Polygon, m_WalkTimeScale = 0.8f, m_AttackTimeScale = 0.8f },
        new() { m_Template = "Enemy_Burrower", m_Radius = 0.4f, m_LifeBarY = 1.55f,
            m_Shot = "EnemyShot_Burrower", m_ShotSpeed = 10f, m_ShotColor = new(0.62f, 0.45f, 0.28f), m_ShotSize = 0.22f },
    };

    static readonly Vector2[] s_Rock =
    {
        new(-0.5f, -0.2f), new(-0.25f, -0.5f), new(0.3f, -0.45f), new(0.5f, 0f), new(0.3f, 0.45f), new(-0.3f, 0.4f),
    };

    public static void Register()
    {
        Layers.Define(c_Layer);
        for (int i = 0; i < s_Kinds.Length; i++)
        {
            var kind = s_Kinds[i];
            Templates.Register(kind.m_Template, go => BuildEnemy(go, kind));
            Templates.Register(kind.m_Shot, go => BuildShot(go, kind));
        }
    }

    static void BuildEnemy(GameObject _Go, Kind _Kind)
    {
        _Go.layer = Layers.NameToLayer(c_Layer);
        var bodyGo = new GameObject("Body", _Go.transform);
        bodyGo.transform.localScale = new Vector3(_Kind.m_Scale, _Kind.m_Scale, 1f);
        var skeleton = bodyGo.AddComponent<WorldSkeleton>();
        skeleton.SetFigure(FigureOf(_Kind.m_Template));
        // Walking, stopping, attacking and being stopped mix a few animations at once: their entries are made now.
        skeleton.player.state?.ReserveEntries(8);
        // The figure and its effects sort together by the enemy's height on the field.
        var group = _Go.AddComponent<SortingGroup>();
        var sorting = _Go.AddComponent<SortingOrder_Group>();
        sorting.m_Group = group;
        sorting.m_IsDynamic = true;

        var agent = _Go.AddComponent<NavAgent>();
        agent.radius = _Kind.m_Radius;
        agent.priority = PathfindingSystem.c_DefaultPriority;
        var collider = _Go.AddComponent<CircleCollider2D>();
        collider.radius = _Kind.m_Radius;
        collider.offset = new Vector2(0f, _Kind.m_Radius);

        var enemy = _Go.AddComponent<EnemyRegular>();
        enemy.m_Skeleton = skeleton;
        enemy.m_Renderer = skeleton;
        enemy.m_Entity = agent;
        enemy.m_LifeBarYOffset = _Kind.m_LifeBarY;
        enemy.m_CritFX = EnemyEffects.c_CritFX;
        enemy.m_DamagerPrefab = _Kind.m_Shot;
        enemy.m_ShotFX = _Kind.m_MuzzleFlash ? EnemyEffects.c_MuzzleFX : "";
        enemy.m_HasIK = _Kind.m_HasIK;
        enemy.m_ConfuseDistance = _Kind.m_ConfuseDistance;
        enemy.m_WalkAnim = new SkeletalAnimRef("walk", _Kind.m_WalkTimeScale);
        enemy.m_AttackAnim = new SkeletalAnimRef("attack", _Kind.m_AttackTimeScale);

        // One effect of every kind, in the kinds' order.
        var kinds = StatusEffects.kinds;
        for (int i = 0; i < kinds.Count; i++) enemy.AddEffect(kinds[i]);
    }

    // The figures of the templates, as the content the game runs on names them.
    static ContentDatabase? s_FiguresOf;
    static readonly Dictionary<string, string> s_Figures = new(StringComparer.Ordinal);

    /// <summary>
    /// The figure of an enemy template: the one the enemy record that lists the template names in "Skeletons" (the
    /// template's place in "EnemyPrefabs" picks the entry, as a chapter picks both); empty when no record lists it.
    /// </summary>
    public static string FigureOf(string _Template)
    {
        var db = ContentDatabase.Current;
        if (!ReferenceEquals(db, s_FiguresOf))
        {
            s_FiguresOf = db;
            s_Figures.Clear();
            foreach (var enemy in db?.GetAll<EnemyData>() ?? new List<EnemyData>())
                for (int i = 0; i < enemy.m_EnemyPrefabs.Count && enemy.m_Skeletons.Count > 0; i++)
                    s_Figures.TryAdd(enemy.m_EnemyPrefabs[i], enemy.m_Skeletons[i % enemy.m_Skeletons.Count].m_Data);
        }
        return s_Figures.TryGetValue(_Template, out var figure) ? figure : "";
    }

    static void BuildShot(GameObject _Go, Kind _Kind)
    {
        var shape = _Go.AddComponent<ShapeRenderer>();
        shape.shape = _Kind.m_ShotShape;
        if (_Kind.m_ShotShape == ShapeKind.Polygon) shape.SetPoints(s_Rock);
        shape.size = new Vector2(_Kind.m_ShotSize, _Kind.m_ShotSize);
        shape.color = _Kind.m_ShotColor;
        shape.outlineColor = new Color(0.15f, 0.12f, 0.1f, 0.8f);
        shape.outlineWidth = 0.03f;
        shape.sortingOrder = EnemyEffects.c_Order;
        var shot = _Go.AddComponent<CombatDamager_Enemy>();
        shot.m_Speed = _Kind.m_ShotSpeed;
        shot.m_SelfRot = _Kind.m_ShotSpins;
        shot.m_HitFX = EnemyEffects.c_ShotHitFX;
    }
}
