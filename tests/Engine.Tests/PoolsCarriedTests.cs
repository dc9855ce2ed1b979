using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>
/// Copies that came into play in a scene and went back to the pool wait through the load for the next scene
/// (<see cref="Pools.Retire"/>'d ones, and <see cref="Pools.Despawn"/>'d ones made of components that say they keep
/// nothing of their scene, <see cref="ICarriedThroughLoads"/>), and come in where a new copy would be built.
/// </summary>
public class PoolsCarriedTests
{
    const string Walking = "pool-carried-walker";
    const string Shot = "pool-carried-shot";
    const string Spark = "pool-carried-spark";
    const string Gun = "pool-carried-gun";
    const string Scene = "pool-carried";

    public PoolsCarriedTests()
    {
        Runtime.Reset(1);
        Templates.Register(Walking, go =>
        {
            go.AddComponent<Walker>();
            var body = new GameObject("body", go.transform);
            body.transform.localPosition = new Vector3(0f, 1f, 0f);
            body.AddComponent<Walker>();
        });
        Templates.Register(Shot, go => go.AddComponent<Flier>());
        Templates.Register(Spark, go => go.AddComponent<Walker>());
        Templates.Register(Gun, go =>
        {
            go.AddComponent<Flier>();
            var barrel = new GameObject("barrel", go.transform);
            barrel.transform.localPosition = new Vector3(0f, 2f, 0f);
            barrel.AddComponent<Flier>();
        });
        Scenes.Register(Scene, () => new GameObject("ground").AddComponent<Walker>());
        Walker.Journal.Clear();
    }

    /// <summary>A shot: it points at something of its scene while it flies, and lets go of it as it leaves the scene.</summary>
    sealed class Flier : Walker, ICarriedThroughLoads
    {
        public GameObject? m_Target;
        public int m_Left;
        void ICarriedThroughLoads.LeaveScene()
        {
            m_Left++;
            m_Target = null;
        }
    }

    /// <summary>
    /// The level after: copies made ahead as it starts, spawned, given back and spawned again among other objects.
    /// The journal (every hook in order, the frame passes among them) and the ids are what it leaves.
    /// </summary>
    static (List<string> journal, List<int> ids, List<GameObject> taken) SecondLevel(HeadlessHost _Host)
    {
        Walker.Journal.Clear();
        var ids = new List<int>();
        var taken = new List<GameObject>();
        GameObject Name(GameObject? _Go, string _Name)
        {
            _Go!.name = _Name;
            ids.Add(_Go.instanceId);
            taken.Add(_Go);
            return _Go;
        }
        Pools.PrepareAsNew(Walking, 2);
        Pools.Prepare(Shot, 2);
        _Host.RunFrames(1);
        var a = Name(Pools.SpawnAsNew(Walking, new Vector3(1f, 0f, 0f)), "a");
        var s = Name(Pools.Spawn(Shot, Vector3.Zero), "s");
        _Host.RunFrames(1);
        Name(Objects.Instantiate(Spark, Vector3.Zero), "between");
        Name(Pools.SpawnAsNew(Walking, Vector3.Zero), "b");
        Pools.Reserve(Shot, 2);
        Name(Pools.Spawn(Shot, Vector3.Zero), "t");
        _Host.RunFrames(2);
        Pools.Retire(a);
        Pools.Despawn(s);
        _Host.RunFrames(1);
        Name(Pools.SpawnAsNew(Walking, Vector3.Zero), "c");
        Name(Pools.Spawn(Shot, Vector3.Zero), "u");
        _Host.RunFrames(2);
        return (new List<string>(Walker.Journal), ids, taken);
    }

    /// <summary>
    /// A level: three walkers and three shots come into play, two of each go back to the pool (the third of each is
    /// still in play at its end), and a spark that keeps something of its scene goes back too.
    /// </summary>
    static (List<GameObject> retired, List<Flier> landed, GameObject walking, GameObject flying, GameObject spark) FirstLevel(HeadlessHost _Host)
    {
        var ground = Objects.FindObjectOfType<Walker>()!.gameObject;
        var walkers = new List<GameObject>();
        var shots = new List<Flier>();
        for (int i = 0; i < 3; i++)
        {
            walkers.Add(Pools.SpawnAsNew(Walking, new Vector3(i, 0f, 0f))!);
            var shot = Pools.Spawn(Shot, Vector3.Zero)!.GetComponent<Flier>()!;
            shot.m_Target = ground;
            shots.Add(shot);
        }
        var spark = Pools.Spawn(Spark, Vector3.Zero)!;
        _Host.RunFrames(2);
        // A walker moved its body about in its life: it comes back as built.
        walkers[0].transform.GetChild(0).localPosition = new Vector3(5f, 5f, 0f);
        Pools.Retire(walkers[0]);
        Pools.Retire(walkers[1]);
        Pools.Despawn(shots[0].gameObject);
        Pools.Despawn(shots[1].gameObject);
        Pools.Despawn(spark);
        _Host.RunFrames(1);
        return (new List<GameObject> { walkers[0], walkers[1] }, new List<Flier> { shots[0], shots[1] }, walkers[2], shots[2].gameObject, spark);
    }

    [Fact]
    public void A_level_that_takes_the_copies_the_level_before_played_plays_as_one_that_made_them_new()
    {
        // The level after a level that played nothing: what it makes ahead is new.
        Runtime.Reset(1);
        var host = new HeadlessHost(3).Boot(Scene);
        Scenes.LoadNow(Scene);
        host.RunFrames(1);
        var fresh = SecondLevel(host);

        // The level after one that played walkers and shots.
        Runtime.Reset(1);
        host = new HeadlessHost(3).Boot(Scene);
        var first = FirstLevel(host);
        Scenes.LoadNow(Scene);
        host.RunFrames(1);
        Assert.Equal(2, Pools.PlayedCount(Walking));
        Assert.Equal(2, Pools.PlayedCount(Shot));
        var carried = SecondLevel(host);

        // Nothing was made ahead or built: the four copies that came back are the ones the first level played.
        Assert.Equal(0, Pools.UnbornCount(Walking));
        Assert.Equal(0, Pools.UnbornCount(Shot));
        Assert.Equal(0, Pools.PlayedCount(Walking));
        Assert.Equal(0, Pools.PlayedCount(Shot));
        var played = new List<GameObject>(first.retired);
        foreach (var f in first.landed) played.Add(f.gameObject);
        foreach (var go in played) Assert.Contains(go, carried.taken);

        // The same hooks in the same order, the frame passes among them, but for the created hooks of the copies
        // that came back: those ran in the level before and do not run again (the made-ahead copies' ran as they came in).
        static bool CameBackCreated(string _Entry) => _Entry.EndsWith(":created", StringComparison.Ordinal) && !_Entry.StartsWith(Spark, StringComparison.Ordinal);
        Assert.Equal(new[] { "body:created", "body:created", "pool-carried-shot:created", "pool-carried-shot:created", "pool-carried-walker:created", "pool-carried-walker:created" },
            fresh.journal.FindAll(CameBackCreated).Order());
        Assert.DoesNotContain(carried.journal, CameBackCreated);
        Assert.Contains("pool-carried-spark:created", carried.journal);
        Assert.Equal(fresh.journal.FindAll(e => !CameBackCreated(e)), carried.journal);
        // Objects come under ids in the order they came in.
        for (int i = 1; i < fresh.ids.Count; i++)
            Assert.Equal(Math.Sign(fresh.ids[i] - fresh.ids[i - 1]), Math.Sign(carried.ids[i] - carried.ids[i - 1]));
        // The walker that moved its body in the first level came back as built.
        foreach (var go in carried.taken)
            if (go.transform.childCount > 0) Assert.Equal(new Vector3(0f, 1f, 0f), go.transform.GetChild(0).localPosition);
    }

    [Fact]
    public void What_waits_through_the_load_holds_nothing_of_the_old_scene_and_what_was_in_play_goes_with_it()
    {
        var host = new HeadlessHost(3).Boot(Scene);
        var first = FirstLevel(host);
        int oldIdA = first.retired[0].instanceId;
        int live = Objects.liveObjectCount;
        Walker.Journal.Clear();
        Scenes.LoadNow(Scene);
        host.RunFrames(1);

        // The walker and the shot in play, and the spark whose component keeps its scene, went with it.
        Assert.Contains("pool-carried-walker:destroyed", Walker.Journal);
        Assert.Contains("pool-carried-shot:destroyed", Walker.Journal);
        Assert.Contains("pool-carried-spark:destroyed", Walker.Journal);
        Assert.False(first.walking.exists);
        Assert.False(first.flying.exists);
        Assert.False(first.spark.exists);
        Assert.Equal(0, Pools.PlayedCount(Spark));
        // Those that wait ran no hook as they went (the retired ones were disabled as they left, the shots as they
        // were parked), let go of what they pointed at, and are seen by nothing of the new scene.
        Assert.DoesNotContain(Walker.Journal, e => e.StartsWith("pool-carried-walker:", StringComparison.Ordinal) && !e.EndsWith("destroyed", StringComparison.Ordinal) && !e.EndsWith("disabled", StringComparison.Ordinal));
        foreach (var shot in first.landed)
        {
            Assert.Null(shot.m_Target);
            Assert.Equal(1, shot.m_Left);
            Assert.False(shot.exists);
            Assert.True(shot.gameObject.transform.parent!.gameObject.survivesLoad);
        }
        foreach (var go in first.retired)
        {
            Assert.False(go.exists);
            Assert.True(go.transform.parent!.gameObject.survivesLoad);
        }
        Assert.Single(Objects.FindObjectsOfType<Walker>(includeInactive: true));    // the new scene's ground
        Assert.True(Objects.liveObjectCount < live);

        // Taken, a copy joins the new scene where it is asked to, under new ids, enabled and started as a new one is.
        var parent = new GameObject("holder").transform;
        Walker.Journal.Clear();
        var again = Pools.SpawnAsNew(Walking, new Vector3(3f, 0f, 0f), parent)!;
        Assert.Contains(again, first.retired);
        Assert.NotEqual(oldIdA, again.instanceId);
        Assert.Same(parent, again.transform.parent);
        Assert.False(again.survivesLoad);
        Assert.Equal(new Vector3(3f, 0f, 0f), again.transform.position);
        Assert.Equal(new[] { "pool-carried-walker:enabled", "body:enabled" }, Walker.Journal);
        host.RunFrames(1);
        Assert.Contains("pool-carried-walker:started", Walker.Journal);
        Assert.Contains("pool-carried-walker:update", Walker.Journal);
        var shotAgain = Pools.Spawn(Shot, Vector3.Zero)!;
        Assert.True(shotAgain.exists && shotAgain.activeInHierarchy);
        Assert.Contains(shotAgain.GetComponent<Flier>()!, first.landed);
    }

    [Fact]
    public void What_waits_is_no_more_than_the_most_one_scene_had_at_once()
    {
        var host = new HeadlessHost(3).Boot(Scene);
        int most = 0;
        foreach (int atOnce in new[] { 3, 1, 5, 2, 5, 4, 1, 3 })
        {
            var walkers = new List<GameObject>();
            var shots = new List<GameObject>();
            for (int i = 0; i < atOnce; i++)
            {
                walkers.Add(Pools.SpawnAsNew(Walking, Vector3.Zero)!);
                shots.Add(Pools.Spawn(Shot, Vector3.Zero)!);
            }
            host.RunFrames(1);
            foreach (var go in walkers) Pools.Retire(go);
            foreach (var go in shots) Pools.Despawn(go);
            host.RunFrames(1);
            Scenes.LoadNow(Scene);
            host.RunFrames(1);
            most = Math.Max(most, atOnce);
            Assert.Equal(most, Pools.PlayedCount(Walking));
            Assert.Equal(most, Pools.PlayedCount(Shot));
        }
        // A reset of the whole world takes them.
        Runtime.Reset(1);
        Assert.Equal(0, Pools.PlayedCount(Walking));
        Assert.Equal(0, Pools.PlayedCount(Shot));
    }

    /// <summary>A gun's barrel moved and hidden in play, as a level leaves it before it goes back to the pool.</summary>
    static void Play(GameObject _Gun)
    {
        var barrel = _Gun.transform.GetChild(0);
        barrel.localPosition = new Vector3(7f, 7f, 0f);
        barrel.gameObject.SetActive(false);
    }

    [Fact]
    public void A_despawned_copy_from_the_level_before_comes_as_built_however_it_is_taken()
    {
        var host = new HeadlessHost(3).Boot(Scene);
        var guns = new List<GameObject> { Pools.Spawn(Gun, Vector3.Zero)!, Pools.Spawn(Gun, Vector3.Zero)! };
        host.RunFrames(1);
        foreach (var gun in guns)
        {
            Play(gun);
            Pools.Despawn(gun);
        }
        host.RunFrames(1);
        Scenes.LoadNow(Scene);
        host.RunFrames(1);
        Assert.Equal(2, Pools.PlayedCount(Gun));

        // Taken by a plain spawn and as a new one, each comes with its barrel where its template put it, shown.
        var plain = Pools.Spawn(Gun, Vector3.Zero)!;
        var asNew = Pools.SpawnAsNew(Gun, Vector3.Zero)!;
        foreach (var gun in new[] { plain, asNew })
        {
            Assert.Contains(gun, guns);
            var barrel = gun.transform.GetChild(0);
            Assert.Equal(new Vector3(0f, 2f, 0f), barrel.localPosition);
            Assert.True(barrel.gameObject.activeSelf);
        }

        // The one that now comes back as new is put back to what its template built, not to how it was taken.
        host.RunFrames(1);
        Play(asNew);
        Pools.Retire(asNew);
        host.RunFrames(1);
        var again = Pools.SpawnAsNew(Gun, Vector3.Zero)!;
        Assert.Same(asNew, again);
        Assert.Equal(new Vector3(0f, 2f, 0f), again.transform.GetChild(0).localPosition);
        Assert.True(again.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Each_prepare_dresses_the_copies_from_the_level_before_that_it_claims()
    {
        var host = new HeadlessHost(3).Boot(Scene);
        var guns = new List<GameObject>();
        for (int i = 0; i < 3; i++) guns.Add(Pools.Spawn(Gun, Vector3.Zero)!);
        host.RunFrames(1);
        foreach (var gun in guns) Pools.Despawn(gun);
        host.RunFrames(1);
        Scenes.LoadNow(Scene);
        host.RunFrames(1);

        var first = new List<GameObject>();
        var second = new List<GameObject>();
        Pools.Prepare(Gun, 1, first.Add);
        Pools.Prepare(Gun, 1, second.Add);
        // Each dressed one copy of its own; the third, claimed by neither, was left as it was.
        Assert.Single(first);
        Assert.Single(second);
        Assert.NotSame(first[0], second[0]);
        // Spawns take them in the order they were claimed.
        Assert.Same(first[0], Pools.Spawn(Gun, Vector3.Zero));
        Assert.Same(second[0], Pools.Spawn(Gun, Vector3.Zero));
        Assert.Equal(0, Pools.UnbornCount(Gun));
    }
    [Fact]
    public void What_a_prepare_dresses_a_copy_from_the_level_before_with_stays_part_of_it()
    {
        var host = new HeadlessHost(3).Boot(Scene);
        var gun = Pools.Spawn(Gun, Vector3.Zero)!;
        host.RunFrames(1);
        Pools.Despawn(gun);
        host.RunFrames(1);
        Scenes.LoadNow(Scene);
        host.RunFrames(1);

        // The dress puts a sight under the copy, as a copy made now would get when made.
        static void Dress(GameObject _Gun)
        {
            if (_Gun.transform.childCount > 1) return;
            var sight = new GameObject("sight");
            sight.transform.SetParent(_Gun.transform, false);
        }
        Pools.Prepare(Gun, 1, Dress);
        var taken = Pools.SpawnAsNew(Gun, Vector3.Zero)!;
        Assert.Same(gun, taken);
        var sight = taken.transform.GetChild(1).gameObject;

        // Put back as built after a life, the sight is kept: it is part of the copy, not something its life added.
        host.RunFrames(1);
        Pools.Retire(taken);
        host.RunFrames(1);
        var again = Pools.SpawnAsNew(Gun, Vector3.Zero)!;
        Assert.Same(gun, again);
        Assert.Equal(2, again.transform.childCount);
        Assert.Same(sight, again.transform.GetChild(1).gameObject);
        Assert.True(sight.exists);
    }
}
