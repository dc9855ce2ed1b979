using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>
/// The room a level's start keeps for what its copies made ahead note as they come and go (the pool's tables by
/// template, a template's stack of parked copies, the scene's roots, the start pass, the template's holder and its children): their first lives make
/// no more bytes than their later ones.
/// </summary>
public class PoolsRoomTests
{
    const string Copy = "pool-room-copy";
    const string Other = "pool-room-other";

    public PoolsRoomTests()
    {
        Runtime.Reset(1);
        Templates.Register(Copy, go => go.AddComponent<Quiet>());
        Templates.Register(Other, go => go.AddComponent<Quiet>());
        Scenes.Register("pool-room", () => { });
    }

    sealed class Quiet : Behaviour { }

    /// <summary>Spawns every copy made ahead at once, then retires them all (parked at the frame's end): the bytes that took.</summary>
    static long Round(HeadlessHost _Host, int _Count, List<GameObject> _Taken)
    {
        _Taken.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < _Count; i++) _Taken.Add(Pools.SpawnAsNew(Copy, new Vector3(i, 0f, 0f))!);
        for (int i = 0; i < _Count; i++) Pools.Retire(_Taken[i]);
        _Host.RunFrames(1);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static HeadlessHost Level(int _Count)
    {
        Runtime.Reset(1);
        var host = new HeadlessHost(3).Boot("pool-room");
        // The scene's own roots, so the copies coming in are more roots than it had room for.
        for (int i = 0; i < 70; i++) Objects.Instantiate(Other, Vector3.Zero);
        host.RunFrames(1);
        Pools.PrepareAsNew(Copy, _Count);
        return host;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(300)]
    public void First_lives_of_copies_made_ahead_make_no_more_than_later_ones(int _Count)
    {
        var taken = new List<GameObject>(_Count);
        Round(Level(_Count), _Count, taken);     // the code's own first run
        var host = Level(_Count);
        long first = Round(host, _Count, taken);
        var firstCopies = new HashSet<GameObject>(taken);
        long later = Round(host, _Count, taken);
        Assert.True(firstCopies.SetEquals(taken));     // the later lives are the same copies again
        Assert.Equal(0, Pools.UnbornCount(Copy));
        Assert.True(first <= later, $"the first lives made {first} bytes, the later ones {later}");
    }
}
