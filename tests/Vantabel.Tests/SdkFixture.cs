using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class FakeClock : ISdkClock
{
    public long now = 1_780_000_000_000;
    public long NowMs => now;
    public void Advance(double seconds) => now += (long)(seconds * 1000);
}

/// <summary>A fresh process for one test: an empty world, a temporary data folder, a fake clock, no server.</summary>
public sealed class SdkFixture : IDisposable
{
    public readonly string folder = Path.Combine(Path.GetTempPath(), "wendhold-sdk-" + Guid.NewGuid().ToString("N"));
    public readonly FakeClock clock = new();

    public SdkFixture()
    {
        Directory.CreateDirectory(folder);
        Runtime.Reset(1);
        Prefs.Open(folder);
        VantabelProcess.Reset();
        SdkClock.current = clock;
        VantabelThirdPartyIds.Use("", "", "");
    }

    /// <summary>A process restart on the same data folder (the world and every SDK singleton forgotten).</summary>
    public void Restart()
    {
        Runtime.Reset(1);
        Prefs.Open(folder);
        VantabelProcess.Reset();
        SdkClock.current = clock;
    }

    /// <summary>The SDK's object in the scene, created but not initialised.</summary>
    public VantabelCore AddCore()
    {
        var go = new GameObject("Vantabel");
        return go.AddComponent<VantabelCore>();
    }

    public string FilePath(string name) => Path.Combine(folder, name);

    public void Dispose()
    {
        Runtime.Reset(1);
        VantabelProcess.Reset();
        Prefs.Close();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
