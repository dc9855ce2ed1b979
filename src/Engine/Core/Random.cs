using System.Numerics;

namespace Wendhold.Engine;

/// <summary>The one shared random source of the game. Seedable for tests and replays.</summary>
public static class Rand
{
    static System.Random s_Source = new();

    public static void InitState(int seed) => s_Source = new System.Random(seed);

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_Source.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * value;
    }

    /// <summary>Unit value in [0, 1], both ends included.</summary>
    public static float value => (float)(s_Source.Next(0, 16777217) / 16777216.0);

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            double angle = s_Source.NextDouble() * Math.PI * 2.0;
            double radius = Math.Sqrt(s_Source.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }
}

/// <summary>
/// A generator with its own seed whose draws match <see cref="System.Random"/> built with the same seed.
/// Integer ranges exclude their upper end; float ranges truncate like the platform's double draws.
/// </summary>
public sealed class SeededRandom
{
    readonly System.Random m_Random;

    public SeededRandom(int seed) => m_Random = new System.Random(seed);

    public int Next() => m_Random.Next();
    public int Next(int max) => m_Random.Next(max);
    public int Next(int min, int max) => m_Random.Next(min, max);
    public double NextDouble() => m_Random.NextDouble();
}
