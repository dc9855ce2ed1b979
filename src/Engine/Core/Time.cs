namespace Wendhold.Engine;

/// <summary>Frame clock. Scaled time follows <see cref="timeScale"/>; unscaled time does not.</summary>
public static class Time
{
    public const float FixedStep = 1f / 60f;

    static float s_TimeScale = 1f;
    // The clocks add up in double so that long sessions keep whole frames exact.
    static double s_Time, s_UnscaledTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled clock since the engine started.</summary>
    public static float time => (float)s_Time;
    /// <summary>Real clock since the engine started.</summary>
    public static float unscaledTime => (float)s_UnscaledTime;
    public static int frameCount { get; private set; }
    public static int targetFrameRate { get; set; } = 60;

    public static float timeScale
    {
        get => s_TimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error("Time scale must be a finite number of at least 0, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            s_TimeScale = value;
        }
    }

    internal static void Reset()
    {
        s_TimeScale = 1f;
        deltaTime = unscaledDeltaTime = 0f;
        s_Time = s_UnscaledTime = 0d;
        frameCount = 0;
        targetFrameRate = 60;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * s_TimeScale;
        s_UnscaledTime += unscaledDelta;
        s_Time += deltaTime;
        frameCount++;
    }
}
