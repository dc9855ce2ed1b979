using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>Copies made ahead that join the scene only when first taken (<see cref="Pools.Prepare"/>).</summary>
public class PoolsPrepareTests
{
    const string Walking = "pool-prepare-walker";
    const string Shot = "pool-prepare-shot";
    const string Later = "pool-prepare-later";
    const string Rider = "pool-prepare-rider";
    const string Bar = "pool-prepare-bar";

    public PoolsPrepareTests()
    {
        Runtime.Reset(1);
        Templates.Register(Walking, go =>
        {
            go.AddComponent<Walker>();
            new GameObject("body", go.transform).AddComponent<Walker>();
        });
        Templates.Register(Shot, go => go.AddComponent<Walker>());
        Templates.Register(Later, go => go.AddComponent<Walker>());
        Templates.Register(Bar, go => go.AddComponent<Walker>());
        Templates.Register(Rider, go =>
        {
            go.AddComponent<Walker>();
            go.AddComponent<BarTaker>();
            go.AddComponent<Walker>();
            new GameObject("legs", go.transform).AddComponent<Walker>();
        });
        Scenes.Register("pool-prepare", () => { });
        Walker.Journal.Clear();
    }

    /// <summary>
    /// A level's play: something made as it starts, then walkers and shots spawned and given back among other objects
    /// made later. The journal (every hook in order, the frame passes among them) and the ids are what it leaves.
    /// </summary>
    static (List<string> journal, List<int> ids) Play(bool _Prepare)
    {
        Runtime.Reset(1);
        Walker.Journal.Clear();
        var host = new HeadlessHost(3).Boot("pool-prepare");
        if (_Prepare)
        {
            Pools.Prepare(Walking, 2);
            Pools.Prepare(Shot, 3);
            Assert.Equal(2, Pools.UnbornCount(Walking));
            Assert.Equal(0, Pools.ParkedCount(Walking));
            Assert.Empty(Walker.Journal);       // no hook of a copy made ahead runs
        }
        var ids = new List<int>();
        void Name(GameObject? _Go, string _Name)
        {
            _Go!.name = _Name;
            ids.Add(_Go.instanceId);
        }
        Name(Objects.Instantiate(Later, Vector3.Zero), "first");
        host.RunFrames(1);
        var a = Pools.SpawnAsNew(Walking, new Vector3(1f, 0f, 0f));
        Name(a, "a");
        Pools.Reserve(Shot, 2);
        host.RunFrames(1);
        Name(Objects.Instantiate(Later, Vector3.Zero), "second");
        var s = Pools.Spawn(Shot, Vector3.Zero);
        Name(s, "s");
        var b = Pools.SpawnAsNew(Walking, Vector3.Zero);
        Name(b, "b");
        host.RunFrames(2);
        Pools.Retire(a);
        Pools.Despawn(s);
        host.RunFrames(1);
        Name(Pools.SpawnAsNew(Walking, Vector3.Zero), "c");
        Name(Pools.Spawn(Shot, Vector3.Zero), "t");
        host.RunFrames(2);
        return (new List<string>(Walker.Journal), ids);
    }

    [Fact]
    public void A_level_that_made_its_copies_ahead_plays_as_one_that_built_them_on_demand()
    {
        var built = Play(_Prepare: false);
        var prepared = Play(_Prepare: true);
        Assert.Equal(built.journal, prepared.journal);
        // Objects come under ids in the order they came in (after those of what was made ahead).
        Assert.Equal(built.ids.Count, prepared.ids.Count);
        for (int i = 1; i < built.ids.Count; i++)
            Assert.Equal(Math.Sign(built.ids[i] - built.ids[i - 1]), Math.Sign(prepared.ids[i] - prepared.ids[i - 1]));
        Assert.Equal(0, Pools.UnbornCount(Walking));   // both taken, the third a retired one
        Assert.Equal(1, Pools.UnbornCount(Shot));      // the reservation took two, the spawns the parked ones
    }

    [Fact]
    public void Copies_made_ahead_count_as_no_live_objects_and_wait_through_a_scene_load_for_the_next_scene()
    {
        var host = new HeadlessHost(3).Boot("pool-prepare");
        int live = Objects.liveObjectCount;
        Pools.Prepare(Walking, 3);
        // The object copies are made under is all the scene gains.
        Assert.Equal(live + 1, Objects.liveObjectCount);
        Assert.Null(Objects.FindObjectOfType<Walker>(includeInactive: true));
        var go = Pools.SpawnAsNew(Walking, Vector3.Zero)!;
        Assert.Equal(live + 3, Objects.liveObjectCount);
        Assert.Equal(1, go.GetComponent<Walker>()!.created);
        Assert.Equal(2, Pools.UnbornCount(Walking));

        // The copy in play goes with the scene (its destroyed hooks run); the two that never came in wait on.
        Walker.Journal.Clear();
        Scenes.LoadNow("pool-prepare");
        host.RunFrames(1);
        Assert.Equal(new[] { "pool-prepare-walker:disabled", "body:disabled", "pool-prepare-walker:destroyed", "body:destroyed" }.Order(), Walker.Journal.Order());
        Assert.Equal(2, Pools.UnbornCount(Walking));
        Assert.Null(Objects.FindObjectOfType<Walker>(includeInactive: true));

        // The next scene's level asks for three: the two left serve, one is made.
        int after = Objects.liveObjectCount;
        Pools.Prepare(Walking, 3);
        Assert.Equal(3, Pools.UnbornCount(Walking));
        Assert.Equal(after, Objects.liveObjectCount);
        Walker.Journal.Clear();
        var again = Pools.SpawnAsNew(Walking, new Vector3(2f, 0f, 0f))!;
        Assert.False(again.survivesLoad);
        Assert.Null(again.transform.parent);
        Assert.Equal(new Vector3(2f, 0f, 0f), again.transform.position);
        Assert.Equal(new[] { "pool-prepare-walker:created", "pool-prepare-walker:enabled", "body:created", "body:enabled" }, Walker.Journal);
        host.RunFrames(1);
        Assert.Contains("pool-prepare-walker:started", Walker.Journal);

        // A reset of the whole world takes them.
        Runtime.Reset(1);
        Assert.Equal(0, Pools.UnbornCount(Walking));
    }

    /// <summary>Takes a bar from the pool each time it is enabled and gives it back when disabled, as an enemy's life does.</summary>
    sealed class BarTaker : Behaviour
    {
        GameObject? m_Bar;
        protected override void OnEnabled()
        {
            Walker.Journal.Add(gameObject.name + ":taker enabled");
            m_Bar = Pools.Spawn(Bar, Vector3.Zero, transform);
            m_Bar!.name = gameObject.name + " bar";
        }
        protected override void OnDisabled()
        {
            Pools.Despawn(m_Bar);
            m_Bar = null;
        }
    }

    /// <summary>
    /// A copy that comes back as new and, as it is enabled, takes a bar made ahead (which comes in as new inside its
    /// coming back): every component after the one that took it, and those of the objects under it, are enabled as in
    /// a level that built its bars on demand, and the bar comes in after them all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_made_ahead_taken_inside_another_copys_coming_back_cuts_none_of_it_short(bool _Prepare)
    {
        static List<string> Run(bool _Prepare)
        {
            Runtime.Reset(1);
            Walker.Journal.Clear();
            var host = new HeadlessHost(3).Boot("pool-prepare");
            if (_Prepare) Pools.Prepare(Bar, 3);
            var first = Pools.SpawnAsNew(Rider, Vector3.Zero)!;
            first.name = "first";
            host.RunFrames(1);
            Pools.Retire(first);
            host.RunFrames(1);
            Walker.Journal.Add("-- back --");
            var again = Pools.SpawnAsNew(Rider, Vector3.Zero)!;
            Assert.Same(first, again);
            host.RunFrames(2);
            return new List<string>(Walker.Journal);
        }
        var journal = Run(_Prepare);
        int back = journal.IndexOf("-- back --");
        var after = journal.GetRange(back + 1, journal.Count - back - 1);
        // The copy's own walkers, its legs' and the bar it took all come in (enabled, then started and updated).
        Assert.Contains("first:taker enabled", after);
        Assert.Equal(2, after.FindAll(e => e == "first:enabled").Count);
        Assert.Contains("legs:enabled", after);
        Assert.Contains("first bar:update", after);
        Assert.Contains("legs:update", after);
        // And exactly as in a level that made nothing ahead.
        if (_Prepare) Assert.Equal(Run(false), journal);
    }
}
