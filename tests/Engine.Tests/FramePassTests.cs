/*
 * Tests how the engine runs a frame: the order in which components start and update, how pausing,
 * disabling and destroying change it, plus component searches, cached layout and the frame
 * profile. Apart from the two layout tests, each test gives Boot a scene builder, steps the host
 * it returns, and reads the "name:hook" strings that components wrote to static journals. Those
 * lists are shared between tests, so Boot empties them, and a test clears again just before the
 * frame it examines. The layout tests use a UIFixture and call RebuildLayout by hand, comparing
 * rectangles before and after a change to the tree.
 */
using Wendhold.Engine.Tests.UI;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests;

/// <summary>A component with no update of its own, beside ones that have one.</summary>
public class Quiet : Behaviour
{
    /// <summary>
    /// Static, so entries from different instances land in one list in the order they ran; Boot
    /// empties it between tests.
    /// </summary>
    public static readonly List<string> Journal = new();
    protected override void OnStarted() => Journal.Add(name + ":started");
}

/// <summary>A component that can leave the update pass and come back, and notes its updates and late updates.</summary>
public class Sleeper : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Runs after the entry is written and while the pass is still under way, which lets a test
    /// pause or resume other components from the middle of a frame.
    /// </summary>
    public Action<Sleeper>? onUpdate;
    /// <summary>
    /// Pause and Resume open the inherited calls to the tests, which drive them both between frames
    /// and from another component's update.
    /// </summary>
    public void Pause() => PauseUpdates();
    public void Resume() => ResumeUpdates();
    protected override void OnUpdate() { Journal.Add(name + ":update"); onUpdate?.Invoke(this); }
    protected override void OnLateUpdate() => Journal.Add(name + ":late");
}

public class FramePassTests
{
    const string Scene = "frame-pass-test";

    /// <summary>
    /// The registration must outlive the Reset, since the host looks the scene up afterwards.
    /// Journals are cleared after the Reset so that whatever the old world writes while it goes
    /// away is not counted. On return the scene is built but no frame has run, so created and
    /// enabled entries are already there and started ones are not.
    /// </summary>
    static HeadlessHost Boot(Action _Build)
    {
        Scenes.Register(Scene, _Build);
        Runtime.Reset();
        Probe.Journal.Clear();
        Quiet.Journal.Clear();
        Sleeper.Journal.Clear();
        return new HeadlessHost(7).Boot(Scene);
    }

    /// <summary>
    /// The names describe when the objects are enabled: "late" is added first and enabled second.
    /// The starts must follow the adding, so "late" comes first.
    /// </summary>
    [Fact]
    public void Components_enabled_in_one_frame_start_in_the_order_they_were_added_whatever_the_order_they_were_enabled()
    {
        GameObject? late = null, early = null;
        var host = Boot(() =>
        {
            late = new GameObject("late");
            late.AddComponent<Probe>();
            late.SetActive(false);
            early = new GameObject("early");
            early.AddComponent<Probe>();
            early.SetActive(false);
        });
        // Runs frames with both objects inactive, so that the two activations below are what
        // brings about the starts in the next step.
        host.RunFrames(2);
        Probe.Journal.Clear();
        early!.SetActive(true);
        late!.SetActive(true);
        host.Step();
        var starts = Probe.Journal.Where(j => j.EndsWith(":started", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "late:started", "early:started" }, starts);
    }

    [Fact]
    public void A_component_without_an_update_still_starts_and_one_disabled_before_its_start_starts_when_enabled_again()
    {
        Quiet? quiet = null;
        var host = Boot(() =>
        {
            var go = new GameObject("quiet");
            quiet = go.AddComponent<Quiet>();
        });
        host.Step();
        // Compares the whole journal, so a second start would fail as well as a missing one.
        Assert.Equal(new[] { "quiet:started" }, Quiet.Journal);

        var later = new GameObject("later").AddComponent<Probe>();
        // Switched off before any frame has run, so the start is still owed. The step below must
        // not deliver it, and the one after enabling must deliver it once, ahead of the update.
        later.enabled = false;
        host.Step();
        Assert.DoesNotContain("later:started", Probe.Journal);
        later.enabled = true;
        host.Step();
        Assert.Equal(1, Probe.Journal.Count(j => j == "later:started"));
        Assert.True(Probe.Journal.IndexOf("later:started") < Probe.Journal.IndexOf("later:update"));
    }

    /// <summary>
    /// The child is made in the middle of frame one. It is created and enabled at once, but gets
    /// neither update nor late update in that frame; frame two brings start, update and late
    /// update. A late update in frame one would put "child:late" ahead of "child:started" and fail
    /// the comparison.
    /// </summary>
    [Fact]
    public void A_component_added_during_the_updates_is_updated_from_the_next_frame_after_its_start()
    {
        var host = Boot(() =>
        {
            var spawner = new GameObject("spawner").AddComponent<Probe>();
            // Captured by the callback so that the spawner makes one child, not another in each of
            // its updates.
            bool made = false;
            spawner.onUpdate = _ =>
            {
                if (made) return;
                made = true;
                new GameObject("child").AddComponent<Probe>();
            };
        });
        host.RunFrames(2);
        var child = Probe.Journal.Where(j => j.StartsWith("child:", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "child:created", "child:enabled", "child:started", "child:update", "child:late" }, child.Take(5));
    }

    [Fact]
    public void A_component_switched_off_and_on_during_the_updates_runs_once_in_that_frame_when_it_comes_after_the_one_switching_it()
    {
        // a, b and c update in that order; a's update toggles c (after it) and the switcher itself toggles b (before it).
        Probe? a = null, b = null, c = null;
        var host = Boot(() =>
        {
            b = new GameObject("b").AddComponent<Probe>();
            a = new GameObject("a").AddComponent<Probe>();
            c = new GameObject("c").AddComponent<Probe>();
        });
        // Gets the starts out of the way, so that the steps below show plain update order.
        host.RunFrames(2);

        // Off and on again before its turn: c still updates once this frame.
        a!.onUpdate = _ => { c!.enabled = false; c.enabled = true; };
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "b:update", "a:update", "c:update" }, Probe.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));

        // Switched off before its turn it is skipped; switched on again after its turn it waits for the next frame.
        a.onUpdate = _ => c!.enabled = false;
        c!.onUpdate = null;
        Probe.Journal.Clear();
        // The callback leaves c disabled when this frame ends, which is the state the next step
        // begins from.
        host.Step();
        Assert.DoesNotContain("c:update", Probe.Journal);
        a.onUpdate = _ => { b!.enabled = true; c.enabled = true; };
        // b is off before the frame begins and is enabled from a's update. The order is b, a, c,
        // so b's place has already gone by while c's is still to come.
        b!.enabled = false;
        Probe.Journal.Clear();
        host.Step();
        // b comes back before a's turn is over: not again this frame; c comes back ahead of its turn: it runs.
        Assert.Equal(new[] { "a:update", "c:update" }, Probe.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
        Probe.Journal.Clear();
        a.onUpdate = null;
        host.Step();
        // With nothing switching any more, b is back in first place: enabling it again did not
        // move it to the end of the order.
        Assert.Equal(new[] { "b:update", "a:update", "c:update" }, Probe.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
        Assert.Equal(new[] { "b:late", "a:late", "c:late" }, Probe.Journal.Where(j => j.EndsWith(":late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_paused_update_is_left_out_keeps_its_late_update_and_comes_back_at_its_place_after_the_pass_swept()
    {
        var sleepers = new List<Sleeper>();
        var host = Boot(() =>
        {
            // Enough of them that the paused ones are swept out of the pass, not only passed by.
            for (int i = 0; i < 100; i++) sleepers.Add(new GameObject("s" + i).AddComponent<Sleeper>());
        });
        host.RunFrames(2);
        // Leaves every tenth sleeper awake, s0 to s90, and pauses the other 90.
        for (int i = 0; i < 100; i++) if (i % 10 != 0) sleepers[i].Pause();
        // Gives the pass frames in which to drop the paused ones before the order is checked.
        host.RunFrames(3);
        Sleeper.Journal.Clear();
        host.Step();
        string[] awake = { "s0", "s10", "s20", "s30", "s40", "s50", "s60", "s70", "s80", "s90" };
        Assert.Equal(awake.Select(n => n + ":update"), Sleeper.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
        // All 100 still get their late update, because pausing takes a component out of the update
        // pass alone.
        Assert.Equal(100, Sleeper.Journal.Count(j => j.EndsWith(":late", StringComparison.Ordinal)));

        // Woken in another order, and one resumed twice: they update among the others in the order they joined.
        sleepers[55].Resume();
        sleepers[3].Resume();
        // s55 is already awake here. A second resume must not enter it twice, and the list below
        // expects it once.
        sleepers[55].Resume();
        Sleeper.Journal.Clear();
        host.Step();
        // Ten that stayed awake plus s3 and s55. s3 stands between s0 and s10 although it was
        // resumed after s55, so the place comes from joining and not from waking.
        Assert.Equal(new[] { "s0", "s3", "s10", "s20", "s30", "s40", "s50", "s55", "s60", "s70", "s80", "s90" }.Select(n => n + ":update"),
            Sleeper.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The pass runs early, middle, late. From middle's update, early's place is behind and late's
    /// is ahead, so in that frame late still updates and early has to wait for the next.
    /// </summary>
    [Fact]
    public void One_resumed_during_the_pass_updates_in_it_when_its_place_is_ahead_and_from_the_next_frame_when_behind()
    {
        Sleeper? early = null, middle = null, late = null;
        var host = Boot(() =>
        {
            early = new GameObject("early").AddComponent<Sleeper>();
            middle = new GameObject("middle").AddComponent<Sleeper>();
            late = new GameObject("late").AddComponent<Sleeper>();
        });
        host.RunFrames(2);
        early!.Pause();
        late!.Pause();
        // One frame with both paused, so that they are resumed from a settled pause.
        host.Step();
        middle!.onUpdate = _ => { early.Resume(); late.Resume(); };
        Sleeper.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "middle:update", "late:update" }, Sleeper.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
        // Removes the callback so that the last frame shows the order without anything being
        // resumed during it.
        middle.onUpdate = null;
        Sleeper.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "early:update", "middle:update", "late:update" }, Sleeper.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first and third objects are switched off one frame apart and on again together, while
    /// the second is destroyed. Both must return to their old order, with the destroyed one leaving
    /// no entry.
    /// </summary>
    [Fact]
    public void A_parked_object_taken_again_updates_in_the_order_it_first_joined_and_a_destroyed_one_never_again()
    {
        Probe? first = null, second = null, third = null;
        var host = Boot(() =>
        {
            first = new GameObject("first").AddComponent<Probe>();
            second = new GameObject("second").AddComponent<Probe>();
            third = new GameObject("third").AddComponent<Probe>();
        });
        host.RunFrames(2);
        first!.gameObject.SetActive(false);
        host.Step();
        third!.gameObject.SetActive(false);
        host.Step();
        first.gameObject.SetActive(true);
        third.gameObject.SetActive(true);
        Objects.Destroy(second!.gameObject);
        // The destruction is completed at the end of this frame, so the journal is cleared after
        // it and the following frame is the one checked.
        host.Step();
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(new[] { "first:update", "third:update" }, Probe.Journal.Where(j => j.EndsWith(":update", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_cached_layout_sees_a_row_moved_in_from_another_tree_and_a_group_added_deep_inside()
    {
        var f = new UIFixture();
        var holder = f.Element("Holder", 0, 0, 620, 100);
        var inner = UIFixture.Element(holder.transform, "Inner", 0, 0, 620, 100);
        // Lays out the canvas before the row exists, so that the later rebuilds have to notice a
        // change and not just do a first layout.
        f.canvas.RebuildLayout();

        // A row built in a tree of its own, laid out by the canvas once it moves under it.
        var elsewhere = new GameObject("Elsewhere").AddComponent<RectTransform>();
        var row = UIFixture.Element(elsewhere.transform, "Row", 0, 0, 620, 100);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 20;
        var kids = Enumerable.Range(0, 2).Select(i => UIFixture.Element(row.transform, "C" + i, 0, 0, 100, 30)).ToArray();
        // The row is not under the canvas yet, so this rebuild passes without it. Moving it in
        // afterwards is what must be noticed.
        f.canvas.RebuildLayout();
        row.transform.SetParent(inner.transform, false);
        f.canvas.RebuildLayout();
        // The second child starts after the first one's width and the spacing: 100 + 20 = 120.
        UIFixture.AssertRect(new UIRect(120, 0, 100, 30), kids[1].rect);

        // A group added to an object already under the canvas, three levels down.
        var column = UIFixture.Element(inner.transform, "Column", 0, 200, 100, 200);
        var cells = Enumerable.Range(0, 2).Select(i => UIFixture.Element(column.transform, "R" + i, 0, 0, 100, 40)).ToArray();
        f.canvas.RebuildLayout();
        // Without a group both cells stay where they were put, at the top of the column, y = 200.
        UIFixture.AssertRect(new UIRect(0, 200, 100, 40), cells[1].rect);
        column.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 5;
        f.canvas.RebuildLayout();
        // The group now stacks them: 200 for the column, 40 for the first cell and 5 of spacing
        // give 245.
        UIFixture.AssertRect(new UIRect(0, 245, 100, 40), cells[1].rect);
    }

    [Fact]
    public void A_search_that_missed_finds_a_component_added_later_and_a_found_one_destroyed_gives_way_to_the_next()
    {
        var host = Boot(() => new GameObject("plain").AddComponent<Quiet>());
        host.Step();
        // Asked twice in a row, so that a miss is also repeated before a Probe exists; the
        // searches below must then not go on answering null.
        Assert.Null(Objects.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Null(Objects.FindObjectOfType<Probe>(includeInactive: true));

        var one = new GameObject("one").AddComponent<Probe>();
        one.gameObject.SetActive(false);
        var two = new GameObject("two").AddComponent<Probe>();
        // The inactive object joined first, so it wins when inactive ones are included and is
        // passed over when they are not.
        Assert.Same(one, Objects.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Same(two, Objects.FindObjectOfType<Probe>());
        Objects.Destroy(one.gameObject);
        // Checked before the frame ends as well as after: a destroyed component must drop out of
        // the search at once, though its removal is deferred.
        Assert.Same(two, Objects.FindObjectOfType<Probe>(includeInactive: true));
        host.Step();
        Assert.Same(two, Objects.FindObjectOfType<Probe>(includeInactive: true));

        // A scene load forgets what was found.
        Scenes.LoadNow(Scene);
        // The scene's builder makes a Quiet and no Probe, so returning the earlier find would show
        // up here.
        Assert.Null(Objects.FindObjectOfType<Probe>(includeInactive: true));
    }

    /// <summary>A second class behind an interface, to search by it.</summary>
    public interface IMarked { }
    /// <summary>
    /// Lets a search by interface be tested, where the type asked for is not itself a Behaviour.
    /// </summary>
    public class Marked : Behaviour, IMarked { }

    [Fact]
    public void A_search_of_every_component_follows_additions_destructions_and_disabling_in_the_order_they_joined()
    {
        var host = Boot(() => new GameObject("first").AddComponent<Probe>());
        host.Step();
        // Joins the names in the order the search returns them, so one string comparison checks
        // both membership and order; no results give "". The cast goes through object because T is
        // constrained to class alone and may be an interface.
        string Names<T>(bool includeInactive) where T : class
            => string.Join(",", Objects.FindObjectsOfType<T>(includeInactive).Select(c => ((Behaviour)(object)c).name));
        Assert.Equal("first", Names<Probe>(true));
        // Searches by the interface before anything implements it, so the later search has to pick
        // up the addition.
        Assert.Equal("", Names<IMarked>(true));

        var marked = new GameObject("marked");
        marked.AddComponent<Marked>();
        var second = new GameObject("second").AddComponent<Probe>();
        var third = new GameObject("third").AddComponent<Probe>();
        // The object "marked" is older than "second" and "third", but its Probe is added after
        // theirs. It comes last, so the order is that of the components and not of their objects.
        marked.AddComponent<Probe>();
        Assert.Equal("first,second,third,marked", Names<Probe>(true));
        Assert.Equal("marked", Names<IMarked>(false));

        // Two ways of being inactive, a disabled component and an inactive object. Both are left
        // out of the first list below and kept in the second.
        third.enabled = false;
        second.gameObject.SetActive(false);
        Assert.Equal("first,marked", Names<Probe>(false));
        Assert.Equal("first,second,third,marked", Names<Probe>(true));

        // Gone at once, before the frame ends, and after it; a newcomer still goes last.
        Objects.Destroy(second.gameObject);
        Assert.Equal("first,third,marked", Names<Probe>(true));
        host.Step();
        new GameObject("fourth").AddComponent<Probe>();
        Assert.Equal("first,third,marked,fourth", Names<Probe>(true));
        // Destroying the object takes both of its components, so the Probe list and the IMarked
        // list must each lose an entry.
        Objects.Destroy(marked);
        host.Step();
        Assert.Equal("first,third,fourth", Names<Probe>(true));
        Assert.Equal("", Names<IMarked>(true));

        // A scene load starts from the new scene's components.
        Scenes.LoadNow(Scene);
        // The load runs the builder again, giving a new "first"; "third" and "fourth" belonged to
        // the old scene and are gone.
        Assert.Equal("first", Names<Probe>(true));
    }

    [Fact]
    public void The_cached_layout_finds_groups_added_later_and_skips_those_under_an_inactive_parent_until_it_shows()
    {
        var f = new UIFixture();
        var holder = f.Element("Holder", 0, 0, 620, 100);
        f.canvas.RebuildLayout();

        // A row added after the canvas was first laid out.
        var row = UIFixture.Element(holder.transform, "Row", 0, 0, 620, 100);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.controlChildWidth = true;
        h.childForceExpandWidth = true;
        var kids = Enumerable.Range(0, 2).Select(i => UIFixture.Element(row.transform, "C" + i, 0, 0, 100, 30)).ToArray();
        foreach (var kid in kids) kid.gameObject.AddComponent<LayoutElement>().preferredWidth = 100f;
        f.canvas.RebuildLayout();
        // Two children share 620 less 10 of spacing: 610 / 2 = 305 each. Their height stays 30.
        UIFixture.AssertRect(new UIRect(0, 0, 305, 30), kids[0].rect);

        // Under an inactive parent the row is not arranged; once the parent shows again it is.
        holder.gameObject.SetActive(false);
        // Changed while the parent is inactive, so the old width of 305 shows that the row was
        // skipped.
        h.spacing = 20;
        f.canvas.RebuildLayout();
        UIFixture.AssertRect(new UIRect(0, 0, 305, 30), kids[0].rect);
        holder.gameObject.SetActive(true);
        f.canvas.RebuildLayout();
        // Now the new spacing counts: (620 - 20) / 2 = 300 each, and the second starts at 300 + 20
        // = 320.
        UIFixture.AssertRect(new UIRect(0, 0, 300, 30), kids[0].rect);
        UIFixture.AssertRect(new UIRect(320, 0, 300, 30), kids[1].rect);

        // A row moved out of the canvas is no longer its to arrange.
        row.transform.SetParent(null);
        h.spacing = 40;
        f.canvas.RebuildLayout();
        // Had the canvas still arranged the row, a spacing of 40 would have given (620 - 40) / 2 =
        // 290.
        Assert.Equal(300f, kids[0].rect.width, 0.01f);
    }

    [Fact]
    public void A_profile_splits_the_frames_by_the_sorters_systems_and_by_component_type()
    {
        var host = Boot(static () =>
        {
            for (int i = 0; i < 3; i++) new GameObject("sleeper" + i).AddComponent<Sleeper>();
            new GameObject("probe").AddComponent<Probe>();
        });
        // The first frame, with the starts in it, runs before the profile is attached and is not
        // measured.
        host.Step();
        // The sorter returns an index into the names: 0 puts a component under "sleepers", 1 under
        // "others".
        var profile = new FrameProfile(new[] { "sleepers", "others" }, static c => c is Sleeper ? 0 : 1);
        Runtime.profile = profile;
        // The profile is a static setting, so it is taken off even when a frame throws; otherwise
        // later tests would be measured into it.
        try { host.RunFrames(5); }
        finally { Runtime.profile = null; }
        Assert.Equal(5, profile.frames);
        // The profile adds two systems of its own after the named ones, for physics and for the
        // frame.
        Assert.Equal(new[] { "sleepers", "others", FrameProfile.c_Physics, FrameProfile.c_Frame }, profile.systems);
        var types = profile.TopTypes(10);
        Assert.Contains(types, t => t.type == nameof(Sleeper));
        Assert.Contains(types, t => t.type == nameof(Probe));
        Assert.All(types, t => Assert.True(t.ms >= 0));
        // Each sleeper's update and late update, every frame.
        Assert.Equal(6.0, types.Single(t => t.type == nameof(Sleeper)).calls);
        // Time spent in component types is part of the frame's time. The small allowance is for
        // rounding when the doubles are summed.
        Assert.True(types.Sum(t => t.ms) <= profile.TotalMsPerFrame + 1e-9);
        Assert.True(profile.TopTypes(1).Count == 1 && profile.TopTypes(1)[0].ms == types.Max(t => t.ms));
    }
}
