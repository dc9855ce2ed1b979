using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

/// <summary>What a listener of the test's event implements.</summary>
public interface IPinged
{
    void OnPinged(int _Round);
}

/// <summary>Hears the test's event and writes "name:round" into a shared journal; what it does on hearing is set per test.</summary>
public class Pinged : Behaviour, IPinged
{
    public static readonly List<string> Heard = new();
    public Action<Pinged, int>? onPinged;

    public void OnPinged(int _Round)
    {
        Heard.Add(gameObject.name + ":" + _Round);
        onPinged?.Invoke(this, _Round);
    }

    /// <summary>Raises the event as a publisher does: every listener there is, in the order they joined.</summary>
    public static void Ping(int _Round)
    {
        foreach (var listener in Objects.Listeners<IPinged>()) listener.OnPinged(_Round);
    }
}

/// <summary>Raises the test's event from its own created hook, and hears it too.</summary>
public class PingsWhenCreated : Pinged
{
    protected override void OnCreated() => Ping(99);
}

/// <summary>Only counts what it hears, so a raise to it allocates nothing of its own.</summary>
public class CountsPings : Behaviour, IPinged
{
    public static int heard;
    public void OnPinged(int _Round) => heard++;
}

/// <summary>An event of its own, heard only in the test of room kept for listeners yet to join, so no other test has grown its list.</summary>
public interface IJoinsLater { void OnJoined(); }

public class JoinsLater : Behaviour, IJoinsLater
{
    public static int heard;
    public void OnJoined() => heard++;
}

/// <summary>An event of its own, heard only in the test of a first raise after a prepare, so its list starts empty.</summary>
public interface IFirstAfterPrepare { void OnFirst(); }

public class FirstAfterPrepare : Behaviour, IFirstAfterPrepare
{
    public static int heard;
    public void OnFirst() => heard++;
}

/// <summary>A class of its own for each type argument: a scene of many component classes.</summary>
public class OfKind<T> : Behaviour { }

/// <summary>The same, hearing the test's event.</summary>
public class PingedOfKind<T> : Pinged { }

public class ListenerTests
{
    const string Scene = "listener-test";

    static HeadlessHost Boot(Action build)
    {
        Scenes.Register(Scene, build);
        Runtime.Reset();
        Pinged.Heard.Clear();
        return new HeadlessHost(7).Boot(Scene);
    }

    static Pinged Add(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go.AddComponent<Pinged>();
    }

    static string HeardOnce(int round)
    {
        Pinged.Heard.Clear();
        Pinged.Ping(round);
        return string.Join(" ", Pinged.Heard);
    }

    [Fact]
    public void Every_component_past_its_created_hook_hears_in_join_order_active_or_not_until_it_is_destroyed()
    {
        Pinged? built = null, hidden = null, off = null, gone = null;
        var host = Boot(() =>
        {
            Add("a");
            built = Add("built-inactive", active: false); // never created yet: it never subscribed either
            hidden = Add("hidden");
            off = Add("disabled");
            gone = Add("destroyed");
            Add("z");
        });
        host.Step();
        Assert.Equal("a:1 hidden:1 disabled:1 destroyed:1 z:1", HeardOnce(1));

        hidden!.gameObject.SetActive(false);
        off!.enabled = false;
        Objects.Destroy(gone!.gameObject);
        Assert.Equal("a:2 hidden:2 disabled:2 z:2", HeardOnce(2));

        built!.gameObject.SetActive(true);
        Assert.Equal("a:3 built-inactive:3 hidden:3 disabled:3 z:3", HeardOnce(3));

        host.Step();
        var late = Add("late");
        Assert.Equal("a:4 built-inactive:4 hidden:4 disabled:4 z:4 late:4", HeardOnce(4));
        Objects.Destroy(late.gameObject);
        host.Step();
        Assert.Equal("a:5 built-inactive:5 hidden:5 disabled:5 z:5", HeardOnce(5));
    }

    [Fact]
    public void A_component_hears_from_the_end_of_its_created_hook_and_those_created_after_it_not_yet()
    {
        Boot(() =>
        {
            Add("before");
            new GameObject("raiser").AddComponent<PingsWhenCreated>();
            Add("after");
        });
        // The scene's components are created in the order they joined: the raise reached only the one created before.
        Assert.Equal("before:99", string.Join(" ", Pinged.Heard));
        Assert.Equal("before:1 raiser:1 after:1", HeardOnce(1));
    }

    [Fact]
    public void A_raise_inside_a_raise_and_listeners_destroyed_or_added_during_one_are_safe()
    {
        Pinged? first = null, second = null, third = null;
        var host = Boot(() =>
        {
            first = Add("first");
            second = Add("second");
            third = Add("third");
        });
        host.Step();
        first!.onPinged = (self, round) =>
        {
            if (round != 1) return;
            Pinged.Ping(10); // a listener raises the event again: a walk of its own, which every listener hears
            Objects.Destroy(third!.gameObject); // later in the outer walk: skipped
            Add("newcomer"); // joined during the walk: heard from the next raise on
        };
        Pinged.Heard.Clear();
        Pinged.Ping(1);
        Assert.Equal("first:1 first:10 second:10 third:10 second:1", string.Join(" ", Pinged.Heard));
        first.onPinged = null;
        Assert.Equal("first:2 second:2 newcomer:2", HeardOnce(2));

        // A listener that destroys an earlier one and itself: the walk goes on with the others.
        second!.onPinged = (self, _) => { Objects.Destroy(first.gameObject); Objects.Destroy(self); };
        Assert.Equal("first:3 second:3 newcomer:3", HeardOnce(3));
        Assert.Equal("newcomer:4", HeardOnce(4));
        host.Step();
        Assert.Equal("newcomer:5", HeardOnce(5));
    }

    [Fact]
    public void A_list_prepared_ahead_hears_as_one_walked_and_a_prepare_inside_a_raise_leaves_its_walk_whole()
    {
        Pinged? first = null, second = null;
        var host = Boot(() =>
        {
            first = Add("first");
            second = Add("second");
            Add("third");
        });
        host.Step();
        // Prepared before any walk, then changed: the next raise still sees who joined and skips who went.
        Objects.PrepareListeners<IPinged>();
        Objects.Destroy(second!.gameObject);
        var late = Add("late");
        Objects.PrepareListeners<IPinged>();
        Assert.Equal("first:1 third:1 late:1", HeardOnce(1));

        // A listener that destroys an earlier one and prepares the list while the walk runs: the walk goes on with
        // the rest in order, and the gone one is dropped by the next walk.
        late.onPinged = (self, round) =>
        {
            if (round != 2) return;
            Objects.Destroy(first!.gameObject);
            Objects.PrepareListeners<IPinged>();
        };
        var after = Add("after");
        Pinged.Heard.Clear();
        Pinged.Ping(2);
        Assert.Equal("first:2 third:2 late:2 after:2", string.Join(" ", Pinged.Heard));
        host.Step();
        Assert.Equal("third:3 late:3 after:3", HeardOnce(3));
    }

    [Fact]
    public void A_handler_that_throws_ends_the_raise_and_the_next_raise_walks_again()
    {
        Pinged? thrower = null;
        var host = Boot(() =>
        {
            thrower = Add("thrower");
            Add("after");
        });
        host.Step();
        thrower!.onPinged = (_, round) => { if (round == 1) throw new InvalidOperationException("boom"); };
        Pinged.Heard.Clear();
        Assert.Throws<InvalidOperationException>(() => Pinged.Ping(1));
        Assert.Equal("thrower:1", string.Join(" ", Pinged.Heard));
        Objects.Destroy(thrower.gameObject);
        host.Step();
        Assert.Equal("after:2", HeardOnce(2));
    }

    [Fact]
    public void A_scene_load_during_a_raise_ends_the_walk_and_the_new_scene_hears_the_next()
    {
        Pinged? loader = null;
        var host = Boot(() =>
        {
            loader = Add("loader");
            Add("old");
        });
        host.Step();
        loader!.onPinged = (_, round) => { if (round == 1) Scenes.LoadNow(Scene); };
        Pinged.Heard.Clear();
        Pinged.Ping(1);
        Assert.Equal("loader:1", string.Join(" ", Pinged.Heard));
        Assert.Equal("loader:2 old:2", HeardOnce(2));
    }

    [Fact]
    public void A_raise_allocates_nothing()
    {
        var host = Boot(() =>
        {
            var root = new GameObject("root");
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("listener" + i);
                go.transform.SetParent(root.transform, false);
                if (i % 3 == 0) go.SetActive(false);
                go.AddComponent<CountsPings>();
            }
        });
        host.Step();
        static void Raise()
        {
            foreach (var listener in Objects.Listeners<IPinged>()) listener.OnPinged(0);
        }
        Raise(); // the cached search takes the scene in once
        CountsPings.heard = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Raise();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Those built inactive were never created, so they do not hear.
        Assert.Equal(100 * 33, CountsPings.heard);
    }

    /// <summary>
    /// The first raise of an event after its list was prepared (as a level does as it starts) makes no room: the list
    /// was made and filled by the prepare, and the raise only walks it.
    /// </summary>
    [Fact]
    public void The_first_raise_after_a_prepare_allocates_nothing()
    {
        var host = Boot(() =>
        {
            for (int i = 0; i < 40; i++) new GameObject("hears" + i).AddComponent<FirstAfterPrepare>();
        });
        host.Step();
        Objects.PrepareListeners<IFirstAfterPrepare>();
        FirstAfterPrepare.heard = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var listener in Objects.Listeners<IFirstAfterPrepare>()) listener.OnFirst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(40, FirstAfterPrepare.heard);
    }

    /// <summary>
    /// A list prepared with room for those still to join (a level's enemies, spawned in play and heard only at its end)
    /// takes them all in at the next raise without growing; the ones gone meanwhile are dropped and not heard.
    /// </summary>
    [Fact]
    public void A_list_prepared_with_room_takes_in_the_ones_joining_later_without_growing()
    {
        var host = Boot(() =>
        {
            for (int i = 0; i < 3; i++) new GameObject("early" + i).AddComponent<JoinsLater>();
        });
        host.Step();
        const int joining = 700;
        Objects.PrepareListeners<IJoinsLater>(joining);
        var joined = new List<GameObject>(joining);
        for (int i = 0; i < joining; i++) joined.Add(new GameObject("later" + i));
        for (int i = 0; i < joining; i++) joined[i].AddComponent<JoinsLater>();
        for (int i = 0; i < joining; i += 7) Objects.Destroy(joined[i]);
        host.Step();
        JoinsLater.heard = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var listener in Objects.Listeners<IJoinsLater>()) listener.OnJoined();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(3 + joining - (joining + 6) / 7, JoinsLater.heard);
    }

    /// <summary>
    /// Whether a component is of the searched type is answered once per class: with more classes than the table of
    /// answers has room for at first, those that hear and those that do not joining in turn (at the build, then later,
    /// after a search has looked), the walk and the searches see exactly the ones that hear, in the order they joined.
    /// </summary>
    [Fact]
    public void Listeners_and_searches_tell_many_classes_apart_each_class_answered_once()
    {
        // Six hundred classes, more than the table of answers has room for at first: one per public type of the runtime's own library.
        var kinds = typeof(object).Assembly.GetExportedTypes()
            .Where(t => !t.ContainsGenericParameters && !t.IsByRefLike && !t.IsPointer && t != typeof(void) && !t.IsGenericTypeDefinition)
            .OrderBy(t => t.FullName, StringComparer.Ordinal).Take(600).ToArray();
        Assert.Equal(600, kinds.Length);
        var add = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!;
        var expected = new List<string>();
        void AddKind(int _Index, string _Name)
        {
            var go = new GameObject(_Name);
            bool hears = _Index % 2 == 0;
            var kind = (hears ? typeof(PingedOfKind<>) : typeof(OfKind<>)).MakeGenericType(kinds[_Index % kinds.Length]);
            add.MakeGenericMethod(kind).Invoke(go, null);
            if (hears) expected.Add(_Name);
        }
        var host = Boot(() =>
        {
            for (int i = 0; i < kinds.Length; i++) AddKind(i, "built" + i);
        });
        host.Step();
        Assert.Equal(string.Join(" ", expected.Select(n => n + ":1")), HeardOnce(1));
        Assert.Equal("built0", (Objects.FindObjectOfType<IPinged>(includeInactive: true) as Behaviour)?.gameObject.name);
        // Newcomers of classes answered already, and of classes the searches have not met, after the lists have looked.
        for (int i = 0; i < kinds.Length + 10; i++) AddKind(i, "later" + i);
        host.Step();
        Assert.Equal(string.Join(" ", expected.Select(n => n + ":2")), HeardOnce(2));
        var found = new List<IPinged>();
        Objects.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(expected, found.Select(f => ((Behaviour)f).gameObject.name));
        Assert.Null(Objects.FindObjectOfType<IDisposable>(includeInactive: true));
    }
}
