namespace Wendhold.Engine;

/// <summary>Frame clock. Scaled time follows <see cref="timeScale"/>; unscaled time does not.</summary>
public static class Time
{
    public const float FixedStep = 1f / 60f;

    static float s_TimeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled clock since the engine started.</summary>
    public static float time { get; private set; }
    /// <summary>Real clock since the engine started.</summary>
    public static float unscaledTime { get; private set; }
    public static int frameCount { get; private set; }
    public static int targetFrameRate { get; set; } = 60;

    public static float timeScale
    {
        get => s_TimeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error("Time scale must be a number of at least 0, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            s_TimeScale = value;
        }
    }

    internal static void Reset()
    {
        s_TimeScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        targetFrameRate = 60;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        unscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * s_TimeScale;
        unscaledTime += unscaledDelta;
        time += deltaTime;
        frameCount++;
    }
}
