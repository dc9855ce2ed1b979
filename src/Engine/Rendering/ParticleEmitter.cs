using System.Runtime.CompilerServices;
using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>A value drawn evenly between two ends for each particle; a single number converts to a fixed value.</summary>
public readonly record struct MinMax(float min, float max)
{
    public static implicit operator MinMax(float value) => new(value, value);
    public float Pick() => min == max ? min : Rand.Range(min, max);
}

/// <summary>
/// Emits flat particles into the world: bursts at set times of each cycle and a steady rate, each particle
/// with a start size, colour, speed and lifetime, moving in world space. Particles live in a fixed pool of
/// <see cref="maxParticles"/>, so steady play allocates nothing; emission beyond the pool is dropped.
/// </summary>
// Kept through loads as it is: parked, it left the draw list and holds no particle (see OnRendererDisabled); its pool stays its own.
public sealed class ParticleEmitter : Renderer, ICarriedThroughLoads
{
    struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size;
        public Color color;
    }

    const int MaxBursts = 8;

    Particle[] m_Pool = TakePool(64);
    // Pools of emitters destroyed, by size, for the next ones: a scene built again after every level makes its
    // emitters again, and a template that sizes its pool swaps the default one for another.
    // The spares kept are bounded: of each size, no more than the most one scene took, so a long session keeps what
    // its busiest scene needs and no more (by size: pools taken in this scene, and the most any scene took).
    static readonly Dictionary<int, Stack<Particle[]>> s_SparePools = new();
    static readonly Dictionary<int, int> s_TakenHere = new(), s_MostTaken = new();
    static int s_PoolsScene = -1;

    static Particle[] TakePool(int _Size)
    {
        if (s_PoolsScene != Scenes.loadCount)
        {
            s_PoolsScene = Scenes.loadCount;
            s_TakenHere.Clear();
        }
        int taken = s_TakenHere.GetValueOrDefault(_Size) + 1;
        s_TakenHere[_Size] = taken;
        if (taken > s_MostTaken.GetValueOrDefault(_Size)) s_MostTaken[_Size] = taken;
        return s_SparePools.TryGetValue(_Size, out var spare) && spare.Count > 0 ? spare.Pop() : new Particle[_Size];
    }

    static void GivePool(Particle[] _Pool)
    {
        if (_Pool.Length == 0) return;
        if (!s_SparePools.TryGetValue(_Pool.Length, out var spare)) s_SparePools[_Pool.Length] = spare = new Stack<Particle[]>();
        if (spare.Count >= s_MostTaken.GetValueOrDefault(_Pool.Length)) return;
        spare.Push(_Pool);
    }

    /// <summary>Spare particle pools of a size kept for the next emitters (for tests).</summary>
    internal static int SparePoolCount(int _Size) => s_SparePools.TryGetValue(_Size, out var spare) ? spare.Count : 0;
    int m_Alive;
    readonly float[] m_BurstTimes = new float[MaxBursts];
    readonly int[] m_BurstCounts = new int[MaxBursts];
    readonly bool[] m_BurstDone = new bool[MaxBursts];
    int m_BurstCount;
    // Bursts of the cycle not emitted yet: with none left (a one-off burst at the start, once it went), the steps look at
    // no burst until the next cycle.
    int m_BurstsLeft;
    float m_CycleTime, m_RateAccumulator;
    bool m_Playing;

    /// <summary>Size of the pool; changing it clears the particles.</summary>
    public int maxParticles
    {
        get => m_Pool.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == m_Pool.Length) return;
            GivePool(m_Pool);
            m_Pool = TakePool(n);
            m_Alive = 0;
        }
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public bool useUnscaledTime { get; set; }

    public MinMax startLifetime { get; set; } = 1f;
    public MinMax startSpeed { get; set; } = 2f;
    /// <summary>Diameter in world units.</summary>
    public MinMax startSize { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.White;
    /// <summary>Size at the end of life, as a share of the start size.</summary>
    public float endSizeFactor { get; set; } = 1f;
    /// <summary>Fades each particle's alpha to 0 over its life.</summary>
    public bool fadeOut { get; set; } = true;

    /// <summary>Particles a second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;
    /// <summary>Particles start within this radius of the object.</summary>
    public float shapeRadius { get; set; }
    /// <summary>Particles fly within this many degrees of the object's up axis; 360 is every way.</summary>
    public float spreadAngle { get; set; } = 360f;
    /// <summary>World units a second squared, added along -y.</summary>
    public float gravity { get; set; }
    /// <summary>Share of speed lost a second.</summary>
    public float drag { get; set; }
    /// <summary>A sprite to draw each particle with; circles when null.</summary>
    public Sprite? particleSprite { get; set; }

    public bool isPlaying => m_Playing;
    public bool isEmitting => m_Playing;
    /// <summary>Playing, or still showing particles.</summary>
    public bool isAlive => m_Playing || m_Alive > 0;
    public int particleCount => m_Alive;

    /// <summary>Adds a burst of particles at a time of each cycle (at most eight).</summary>
    public void AddBurst(float time, int count)
    {
        if (m_BurstCount == MaxBursts) { Log.Warning($"Particle emitter '{name}' has room for {MaxBursts} bursts"); return; }
        m_BurstTimes[m_BurstCount] = MathF.Max(0f, time);
        m_BurstCounts[m_BurstCount] = Math.Max(0, count);
        m_BurstCount++;
        CountBurstsLeft();
    }

    public void ClearBursts()
    {
        m_BurstCount = 0;
        m_BurstsLeft = 0;
    }

    void CountBurstsLeft()
    {
        int left = 0;
        for (int i = 0; i < m_BurstCount; i++) if (!m_BurstDone[i]) left++;
        m_BurstsLeft = left;
    }

    /// <summary>A new cycle: every burst is due again.</summary>
    void RestartBursts()
    {
        Array.Clear(m_BurstDone);
        m_BurstsLeft = m_BurstCount;
    }

    /// <summary>Starts a new cycle of emission (a running one goes on).</summary>
    public void Play()
    {
        if (m_Playing) return;
        m_Playing = true;
        ResumeUpdates();
        m_CycleTime = 0f;
        m_RateAccumulator = 0f;
        RestartBursts();
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        m_Playing = false;
        if (clear) Clear();
    }

    public void Clear() => m_Alive = 0;

    /// <summary>Emits particles now, up to the pool's room.</summary>
    public void Emit(int count)
    {
        if (!exists) return;
        ResumeUpdates();
        var pos = transform.position;
        var up = transform.up;
        // A squashed object has no up axis: emit around world up.
        float baseAngle = up.X * up.X + up.Y * up.Y > 0f ? MathF.Atan2(up.Y, up.X) : MathF.PI / 2f;
        if (!float.IsFinite(baseAngle)) baseAngle = MathF.PI / 2f;
        float spread = Math.Clamp(spreadAngle, 0f, 360f) * MathF.PI / 180f;
        for (int i = 0; i < count && m_Alive < m_Pool.Length; i++)
        {
            ref var p = ref m_Pool[m_Alive++];
            var offset = shapeRadius > 0f ? Rand.insideUnitCircle * shapeRadius : Vector2.Zero;
            float angle = baseAngle + (Rand.value - 0.5f) * spread;
            p.position = new Vector2(pos.X, pos.Y) + offset;
            p.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * startSpeed.Pick();
            p.age = 0f;
            p.lifetime = MathF.Max(0.001f, startLifetime.Pick());
            p.size = MathF.Max(0f, startSize.Pick());
            p.color = startColor;
        }
    }

    /// <summary>The pool goes to the next emitter made; nothing is emitted into it from here on.</summary>
    protected override void OnDestroyed()
    {
        m_Playing = false;
        m_Alive = 0;
        GivePool(m_Pool);
        m_Pool = Array.Empty<Particle>();
    }

    protected override void OnStarted()
    {
        if (playOnAwake && !m_Playing) Play();
    }

    protected override void OnRendererEnabled()
    {
        if (m_Started && playOnAwake && !m_Playing) Play();
    }

    protected override void OnRendererDisabled()
    {
        m_Playing = false;
        m_Alive = 0;
    }

    protected override void OnUpdate()
    {
        // Neither emitting nor showing particles, a step changes nothing: the frames pass the emitter by until it plays
        // or emits again.
        if (m_Alive == 0 && !m_Playing)
        {
            PauseUpdates();
            return;
        }
        Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances emission and the particles by a time step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        // Age and move first, so new particles start where they are emitted. The fall and the drag of the step are the
        // same for every particle: worked out once.
        float fall = gravity * dt;
        bool dragged = drag > 0f;
        float keep = dragged ? MathF.Max(0f, 1f - drag * dt) : 1f;
        // The count in a local: the loop's stores into the pool would otherwise have the field read again each particle.
        var pool = m_Pool;
        int alive = m_Alive;
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p = pool[--alive];
                continue;
            }
            p.velocity.Y -= fall;
            if (dragged) p.velocity *= keep;
            p.position += p.velocity * dt;
            i++;
        }
        m_Alive = alive;
        if (!m_Playing) return;
        m_CycleTime += dt;
        if (m_BurstsLeft > 0) EmitDueBursts();
        m_RateAccumulator += MathF.Max(0f, rateOverTime) * dt;
        int due = (int)m_RateAccumulator;
        if (due > 0)
        {
            m_RateAccumulator -= due;
            Emit(due);
        }
        float cycle = MathF.Max(0.01f, duration);
        if (m_CycleTime >= cycle)
        {
            if (loop)
            {
                m_CycleTime %= cycle;
                RestartBursts();
                EmitDueBursts();
            }
            else m_Playing = false;
        }
    }

    void EmitDueBursts()
    {
        for (int i = 0; i < m_BurstCount; i++)
        {
            if (m_BurstDone[i] || m_BurstTimes[i] > m_CycleTime) continue;
            m_BurstDone[i] = true;
            m_BurstsLeft--;
            Emit(m_BurstCounts[i]);
        }
    }

    protected internal override void Render(Camera camera, DrawList list)
    {
        var m = camera.worldToReference;
        float scale = new Vector2(m.M11, m.M12).Length();
        var tint = color;
        var painter = ShapePainter.shared;
        for (int i = 0; i < m_Alive; i++)
        {
            ref var p = ref m_Pool[i];
            float t = p.age / p.lifetime;
            float size = p.size * (1f + (endSizeFactor - 1f) * t);
            if (!(size > 0f)) continue;
            var c = p.color * tint;
            if (fadeOut) c = c.WithAlpha(c.a * (1f - t));
            if (particleSprite is null)
            {
                list.Circle(Vector2.Transform(p.position, m), size * 0.5f * scale, c);
                continue;
            }
            var local = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(p.position) * m;
            particleSprite.Draw(painter.Begin(list, local, c));
        }
    }
}
