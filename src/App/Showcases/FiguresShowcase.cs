using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// The scene "figures": every figure of the content folder on one screen (the heroes' and enemies' as the content
/// names them, then the figure library's others), each cycling through its animations with its name, the animation
/// playing and a life bar that drops on each hurt.
/// </summary>
public static class FiguresShowcase
{
    public const string Name = "figures";
    public const string BackSprite = "showcase/lifebar-back";
    public const string FillSprite = "showcase/lifebar-fill";

    /// <summary>
    /// The figures the scene shows, in its groups: the heroes' and the enemies' as the content names them (the hero
    /// records in roster order, the enemy records in file order, then the golem's), and the rest of the figure library in
    /// key order, the ones that walk (the pets) before the ones that only come up and go down (the octopus and its tentacles).
    /// </summary>
    public sealed record Figures(string[] Heroes, string[] Enemies, string[] Pets, string[] Props)
    {
        /// <summary>The figures that walk: heroes, enemies and pets.</summary>
        public string[] Walkers => Heroes.Concat(Enemies).Concat(Pets).ToArray();
    }

    public static Figures Find()
    {
        var db = ContentDatabase.Current;
        var heroes = new List<string>();
        foreach (var hero in db?.GetHeroes() ?? Array.Empty<AllyData>())
            if (!heroes.Contains(hero.m_SkeletonData)) heroes.Add(hero.m_SkeletonData);
        var enemies = new List<string>();
        foreach (var enemy in db?.GetAll<EnemyData>() ?? new List<EnemyData>())
            foreach (var skeleton in enemy.m_Skeletons)
                if (!enemies.Contains(skeleton.m_Data)) enemies.Add(skeleton.m_Data);
        // The golem is the boss of its dungeon, not an enemy record: its template names its figure.
        if (!enemies.Contains(EnemyRockGolem.c_Figure)) enemies.Add(EnemyRockGolem.c_Figure);
        var rest = FigureLibrary.Keys().Where(k => !heroes.Contains(k) && !enemies.Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        var pets = rest.Where(k => FigureLibrary.Get(k)?.FindAnimation("walk") is not null).ToArray();
        return new Figures(heroes.ToArray(), enemies.ToArray(), pets, rest.Except(pets).ToArray());
    }

    public static void Register() => Scenes.Register(Name, Build);

    static void Build()
    {
        if (!Sprites.Has(BackSprite))
        {
            Sprites.Register(BackSprite, static p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), new Color(0.1f, 0.1f, 0.14f)));
            Sprites.Register(FillSprite, static p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), Color.White));
        }
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.32f, 0.52f, 0.36f);
        cam.cullingMask = ~(1 << BoosterCamera.c_Layer); // booster models are seen by their own cameras only

        new GameObject("SoundManager").AddComponent<SoundManager>().PlayMusicLoop(SoundTable.FightMusic);
        var labels = new GameObject("Labels").AddComponent<FigureLabels>();
        var figures = Find();
        var keys = figures.Walkers.Concat(figures.Props).ToArray();
        int heroes = figures.Heroes.Length, enemies = figures.Enemies.Length, props = figures.Props.Length;
        for (int i = 0; i < keys.Length; i++)
        {
            int col = i % 4, row = i / 4;
            var at = new Vector3(-4.05f + 2.7f * col, 6.5f - 3.55f * row, 0f);
            var go = new GameObject(keys[i]);
            go.transform.position = at;
            var sk = go.AddComponent<WorldSkeleton>();
            if (!sk.SetFigure(keys[i])) continue;
            // Tall figures are shown smaller so every one fits its cell.
            float height = sk.skeletonData!.height;
            float scale = MathF.Min(1f, 2.3f / height);
            go.transform.localScale = new Vector3(scale, scale, 1f);
            sk.sortingOrder = -(int)(at.Y * 100f);
            bool enemy = i >= heroes && i < heroes + enemies;
            LifeBar bar = enemy ? MakeEnemyBar(go.transform, height + 0.35f / scale, scale, keys[i] == EnemyRockGolem.c_Figure)
                                : MakeBar(go.transform, height + 0.35f / scale, scale);
            var cycle = go.AddComponent<FigureCycle>();
            cycle.m_Skeleton = sk;
            cycle.m_Bar = bar;
            cycle.m_Phase = i * 0.37f;
            cycle.m_Kind = i < heroes ? FigureCycle.Kind.Hero : i >= keys.Length - props ? FigureCycle.Kind.Prop : FigureCycle.Kind.Enemy;
            labels.Add(cycle, keys[i].Substring(keys[i].LastIndexOf('.') + 1));
        }
        int n = keys.Length;
        MakeBooster(new Vector3(-4.05f + 2.7f * (n % 4), 6.5f - 3.55f * (n / 4), 0f));
        MakeRibbon(new Vector3(-4.05f + 2.7f * ((n + 1) % 4), 6.5f - 3.55f * ((n + 1) / 4), 0f));
    }

    /// <summary>The battle's enemy bar: a small world-space canvas over the figure, shown from the first hit.</summary>
    /// <summary>A booster camera films its chest into its texture, shown on a quad; the chest opens now and then.</summary>
    static void MakeBooster(Vector3 at)
    {
        var booster = BoosterCamera.Create();
        booster.Init(new Vector2(256f, 256f), 30f, new Color(0.75f, 0.45f, 0.2f));
        var quad = new GameObject("Booster picture");
        quad.transform.position = at + new Vector3(0f, 1.1f, 0f);
        var mr = quad.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Quad(2.2f);
        mr.texture = booster.GetRenderTexture();
        quad.AddComponent<BoosterLoop>().m_Booster = booster;
    }

    /// <summary>A lightning ribbon through three points, its texture scrolling along it.</summary>
    static void MakeRibbon(Vector3 at)
    {
        var tex = Textures.Find("showcase/bolt") ?? Textures.Generate("showcase/bolt", 16, 32,
            static (x, y) => y % 16 < 8 ? new Color(0.7f, 0.9f, 1f) : new Color(0.3f, 0.5f, 1f, 0.8f));
        var go = new GameObject("Ribbon");
        go.transform.position = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.texture = tex;
        var line = go.AddComponent<LineRendererPlus>();
        line.m_MeshRenderer = mr;
        line.m_Thickness = 0.12f;
        go.AddComponent<RibbonLoop>().m_Line = line;
    }

    static LifeBar MakeEnemyBar(Transform parent, float height, float figureScale, bool golem)
    {
        var go = Objects.Instantiate(golem ? LifeBarTemplates.c_Golem : LifeBarTemplates.c_Enemy, parent)!;
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var bar = go.GetComponentInChildren<LifeBarEnemy>()!;
        bar.EnableLifeBar(true);
        bar.SetLife(100f, 100f);
        if (bar is LifeBarGolem g) g.SetCountStr("x3");
        if (golem)
        {
            bar.EnableArmor(true);
            bar.SetArmor(12f);
        }
        return bar;
    }

    static LifeBarSprite MakeBar(Transform parent, float height, float figureScale)
    {
        var barGo = new GameObject("LifeBar", parent);
        barGo.transform.localPosition = new Vector3(0f, height, 0f);
        barGo.transform.localScale = new Vector3(1f / figureScale, 1f / figureScale, 1f);
        var back = new GameObject("Back", barGo.transform).AddComponent<SpriteRenderer>();
        back.spriteName = BackSprite;
        back.size = new Vector2(1.3f, 0.2f);
        back.sortingOrder = 30000;
        var fill = new GameObject("Fill", barGo.transform).AddComponent<SpriteRenderer>();
        fill.spriteName = FillSprite;
        fill.size = new Vector2(1.3f, 0.2f);
        fill.color = new Color(0.3f, 0.9f, 0.3f);
        fill.sortingOrder = 30001;
        var bar = barGo.AddComponent<LifeBarSprite>();
        bar.m_Back = back;
        bar.m_LifeFill = fill;
        bar.m_LifeFillTr = fill.transform;
        bar.SetLife(100f, 100f);
        return bar;
    }
}

/// <summary>Plays a figure's animations one after another, as the battle would.</summary>
public sealed class FigureCycle : Behaviour
{
    static readonly string[] s_HeroSteps = { "idle", "walk", "attack", "throw", "spell", "hurt", "run", "win", "death", "spawn", "lose" };
    static readonly string[] s_EnemySteps = { "walk", "attack", "idle", "hurt", "run", "attack", "death", "spawn", "win" };
    static readonly string[] s_PropSteps = { "spawn", "idle", "attack", "idle", "despawn", "spawn" };

    public enum Kind { Hero, Enemy, Prop }

    public WorldSkeleton? m_Skeleton;
    public LifeBar? m_Bar;
    public float m_Phase;
    public Kind m_Kind;
    public string current { get; private set; } = "";
    public int hits { get; private set; }
    float m_Life = 100f;
    float m_Next;
    int m_Step;
    // Made once, so that a change of animation allocates only what the animation state itself keeps.
    static readonly Dictionary<string, SkeletalAnimRef> s_Refs = new(StringComparer.Ordinal);
    Action<TrackEntry, AnimationEvent>? m_OnEvent;
    Action<TrackEntry>? m_OnIdleStart;

    static SkeletalAnimRef Ref(string name)
    {
        if (!s_Refs.TryGetValue(name, out var r)) s_Refs[name] = r = new SkeletalAnimRef(name);
        return r;
    }

    protected override void OnStarted()
    {
        m_Next = Time.time + m_Phase;
        m_OnIdleStart = _ => current = "idle";
        // Every step's record is made before the first one plays, so a step played late allocates nothing either.
        foreach (var steps in new[] { s_HeroSteps, s_EnemySteps, s_PropSteps })
            foreach (var step in steps) Ref(step);
        Play("idle", true);
        // Enemies show what the battle's effects put on them (made once: the scene runs without allocating).
        const string slow = "Slow";
        if (m_Bar is LifeBarEnemy e && !e.HasEffect(slow)) e.RegisterEffect(slow, LifeBarTemplates.c_EffectPrefix + slow);
    }

    protected override void OnUpdate()
    {
        // Figures that aim follow a point sweeping up and down in front of them.
        var sk = m_Skeleton?.skeleton;
        if (sk is not null && sk.data.aimConstraints.Count > 0)
        {
            var at = m_Skeleton!.transform.position + new Vector3(2.5f, 1f + 1.5f * MathF.Sin(Time.time * 1.5f), 0f);
            SkeletalAnimSystem.SetBonePosition(m_Skeleton, "aim", true, at);
        }
        if (Time.time < m_Next) return;
        var steps = m_Kind == Kind.Hero ? s_HeroSteps : m_Kind == Kind.Enemy ? s_EnemySteps : s_PropSteps;
        var name = steps[m_Step++ % steps.Length];
        if (m_Skeleton?.skeletonData?.FindAnimation(name) is null) name = "idle";
        bool loop = name is "idle" or "walk" or "run" or "win" or "lose";
        var entry = Play(name, loop);
        float length = SkeletalAnimSystem.GetAnimLength(m_Skeleton, Ref(name));
        m_Next = Time.time + (loop ? 1.6f : length + 0.3f);
        if (entry is not null && !loop)
        {
            var idle = SkeletalAnimSystem.QueueAnim(m_Skeleton, Ref("idle"), 0, true, 0f);
            if (idle is not null) idle.onStart += m_OnIdleStart;
        }
        if (name == "hurt")
        {
            m_Life = m_Life <= 25f ? 100f : m_Life - 25f;
            m_Bar?.SetLife(m_Life, 100f);
            m_Bar?.Pulse();
        }
    }

    TrackEntry? Play(string name, bool loop)
    {
        var entry = SkeletalAnimSystem.PlayAnim(m_Skeleton, Ref(name), 0, loop);
        if (entry is not null)
        {
            current = name;
            entry.onEvent += m_OnEvent ??= OnAnimationEvent;
        }
        return entry;
    }

    void OnAnimationEvent(TrackEntry _, AnimationEvent e)
    {
        if (e.data.name is not ("hit" or "throw" or "spell")) return;
        hits++;
        SoundManager.Instance.PlaySFX(e.data.name == "spell" ? SoundTable.Spell : e.data.name == "throw" ? SoundTable.Shoot : SoundTable.Hit, 0.6f);
    }
}

/// <summary>Opens the booster every few seconds and closes it again.</summary>
public sealed class BoosterLoop : Behaviour
{
    public BoosterCamera? m_Booster;
    float m_Next = 1f;
    Action? m_Close;

    protected override void OnUpdate()
    {
        if (m_Booster is null || Time.unscaledTime < m_Next) return;
        m_Next = Time.unscaledTime + 4f;
        m_Booster.m_OpenDelay = 2f;
        m_Booster.Open(m_Close ??= () => m_Booster?.m_BoosterAnimator?.Play("Closed"));
    }
}

/// <summary>Bends a bolt between two points and scrolls its texture.</summary>
public sealed class RibbonLoop : Behaviour
{
    public LineRendererPlus? m_Line;

    protected override void OnUpdate()
    {
        if (m_Line is null) return;
        float t = Time.time;
        var pts = m_Line.m_Positions;
        pts.Clear();
        pts.Add(new Vector3(-1f, 0.2f, 0f));
        pts.Add(new Vector3(0.1f * MathF.Sin(t * 7f), 1.2f + 0.4f * MathF.Sin(t * 3f), 0f));
        pts.Add(new Vector3(1f, 2.2f, 0f));
        m_Line.Generate();
        m_Line.SetTilingOffset(0f, -t * 2f);
    }
}

/// <summary>Names each figure and the animation it plays, under its feet.</summary>
public sealed class FigureLabels : Behaviour, IFrameDrawer
{
    readonly List<(FigureCycle cycle, string name)> m_Items = new();
    public int drawOrder => 500;

    public void Add(FigureCycle cycle, string label) => m_Items.Add((cycle, label));

    protected override void OnEnabled() => FrameDrawers.Register(this);
    protected override void OnDisabled() => FrameDrawers.Unregister(this);

    public void Draw(DrawList list)
    {
        var cam = Camera.main;
        if (cam is null) return;
        foreach (var (cycle, label) in m_Items)
        {
            if (!cycle.exists) continue;
            var p = cam.WorldToReference(cycle.transform.position);
            list.TextCentered(label, new Vector2(p.X, p.Y + 14f + 17f), 34f, Color.White);
            list.TextCentered(cycle.current, new Vector2(p.X, p.Y + 52f + 13f), 26f, new Color(1f, 0.92f, 0.5f));
        }
    }
}
