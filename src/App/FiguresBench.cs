/*
 * Times animated figures in one run: the figures are spawned and warmed up, then measured three
 * ways in turn, as players alone, as whole frames and as drawing. Each figure carries a
 * BenchFigure, which keeps it walking and attacking and passes its animation events to a counter
 * in Run. That counter is live from the warm-up on, so the printed event total covers more than
 * the timed frames. The first timing alone decides between exit codes 0 and 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// `--bench figures`: 500 animated figures (every hero and enemy figure, walking and attacking with their events)
/// updated headless; reports the animation runtime's time per frame, the whole frame's, and allocations.
/// </summary>
public static class FiguresBench
{
    public const int FigureCount = 500;
    public const double TargetMs = 1.0;

    /// <summary>
    /// Needs frames above 0, since the averages divide by it; the benchmark table passes 2000 when
    /// no positive count is given. Returns 3 when a figure cannot be set.
    /// </summary>
    public static int Run(int seed, int frames)
    {
        Runtime.Reset(seed);
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        camGo.AddComponent<Camera>().orthographicSize = 16f;
        var keys = FiguresShowcase.Find().Walkers;
        var players = new List<SkeletonPlayer>(FigureCount);
        int events = 0;
        for (int i = 0; i < FigureCount; i++)
        {
            var go = new GameObject("figure " + i);
            go.transform.position = new Vector3(Rand.Range(-8f, 8f), Rand.Range(-14f, 14f), 0f);
            var sk = go.AddComponent<WorldSkeleton>();
            if (!sk.SetFigure(keys[i % keys.Length])) return 3;
            go.AddComponent<BenchFigure>().Begin(sk, i, () => events++);
            players.Add(sk.player);
        }

        const int warmUp = 300;
        for (int i = 0; i < warmUp; i++) Runtime.Frame(Time.FixedStep);

        // The runtime alone: state update, pose and bones of every figure.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Calls the players directly instead of through Runtime.Frame, which keeps the cost of the
        // components out of this timing.
        for (int f = 0; f < frames; f++)
            for (int i = 0; i < players.Count; i++) players[i].Update(Time.FixedStep);
        double runtimeMs = sw.Elapsed.TotalMilliseconds / frames;
        long runtimeAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // Whole headless frames with the figures' components (no drawing).
        sw.Restart();
        for (int f = 0; f < frames; f++) Runtime.Frame(Time.FixedStep);
        double frameMs = sw.Elapsed.TotalMilliseconds / frames;

        // Drawing into a list, for reference.
        var list = new DrawList();
        sw.Restart();
        // The average below divides by the same cap: 2000 frames give 200 timed draws, divided by
        // 200.
        for (int f = 0; f < Math.Min(frames, 200); f++) FrameDrawers.DrawAll(list);
        double drawMs = sw.Elapsed.TotalMilliseconds / Math.Min(frames, 200);

        bool ok = runtimeMs < TargetMs;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bench figures: {0} figures, {1} frames: runtime {2:0.000} ms/frame (target < {3:0.0}), {4:0.##} bytes/frame; " +
            "whole headless frame {5:0.000} ms; drawing {6:0.000} ms ({7} draw commands); {8} animation events -> {9}",
            FigureCount, frames, runtimeMs, TargetMs, (double)runtimeAlloc / frames, frameMs, drawMs, list.count, events, ok ? "ok" : "TOO SLOW"));
        Runtime.Quit();
        return ok ? 0 : 1;
    }

    /// <summary>Walks, and every few seconds attacks with its hit event, then walks again.</summary>
    sealed class BenchFigure : Behaviour
    {
        static readonly SkeletalAnimRef s_Walk = new("walk");
        static readonly SkeletalAnimRef s_Attack = new("attack", 1.5f);
        WorldSkeleton? m_Skeleton;
        Action? m_OnEvent;
        Action<TrackEntry, AnimationEvent>? m_Handler;
        float m_Next;

        public void Begin(WorldSkeleton sk, int index, Action onEvent)
        {
            m_Skeleton = sk;
            m_OnEvent = onEvent;
            // Built once and kept, so subscribing it at each attack creates no new closure.
            m_Handler = (_, _) => m_OnEvent?.Invoke();
            // Spreads the first attacks over 0 to 2.9 s: figure 29 gets 2.9, figure 30 gets 0
            // again. Without this the figures would all attack in the same frame.
            m_Next = index % 30 * 0.1f;
            SkeletalAnimSystem.PlayAnim(sk, s_Walk, 0, true);
        }

        protected override void OnUpdate()
        {
            if (Time.time < m_Next) return;
            m_Next = Time.time + 3f;
            var e = SkeletalAnimSystem.PlayAnim(m_Skeleton, s_Attack, 1, false);
            if (e is not null) e.onEvent += m_Handler;
            // Queued behind the attack on track 1, so that track empties afterwards and leaves the
            // walk looping on track 0.
            SkeletalAnimSystem.QueueEmptyAnim(m_Skeleton, 1, 0f);
        }
    }
}
