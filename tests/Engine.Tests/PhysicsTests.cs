/*
 * Exercises the 2D physics world through real game objects: trigger events, layers, rays, overlap
 * queries, shape rebuilding and allocation. A typical test boots a headless host with an empty
 * scene, places colliders with the Circle and Box helpers, changes something, steps the world and
 * compares what was recorded. Trigger handlers write into one static list, so tests clear it
 * between phases to see just the events of the step that follows. Queries are called directly on
 * Physics2D and read the current transforms without needing a step. Expected numbers come from
 * simple geometry, such as a centre distance set against a sum of radii.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Engine.Tests;

/// <summary>Writes "object:event:other" for each trigger event it is told.</summary>
public class TriggerLog : Behaviour, ITriggerHandler
{
    /// <summary>
    /// Static, so handlers on different objects write into one list in the order they are called.
    /// Boot empties it, which keeps events of an earlier test out; xunit runs the tests of one
    /// class one after another, so they can share it.
    /// </summary>
    public static readonly List<string> Events = new();
    public bool throwOnEnter;
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter(Collider2D other)
    {
        // Recorded before the callback and the throw, so the enter is in the list even when
        // onEnter destroys this object or throwOnEnter raises the exception.
        Events.Add(gameObject.name + ":enter:" + other.gameObject.name);
        onEnter?.Invoke(other);
        if (throwOnEnter) throw new InvalidOperationException("handler broke");
    }

    public void OnTriggerStay(Collider2D other) => Events.Add(gameObject.name + ":stay:" + other.gameObject.name);
    public void OnTriggerExit(Collider2D other) => Events.Add(gameObject.name + ":exit:" + other.gameObject.name);
}

/// <summary>Only wants enters; stay and exit keep the interface's empty bodies.</summary>
public class EnterOnly : Behaviour, ITriggerHandler
{
    /// <summary>
    /// Counts enters without building strings or growing a list, which also makes this handler
    /// usable where allocations are measured.
    /// </summary>
    public int enters;
    public void OnTriggerEnter(Collider2D other) => enters++;
}

public class PhysicsTests
{
    /// <summary>
    /// Registers a scene that creates nothing, so the colliders in a test are the ones it makes
    /// itself. The list is cleared last, after booting, so that nothing recorded up to then reaches
    /// the test.
    /// </summary>
    static HeadlessHost Boot()
    {
        Scenes.Register("physics-test", () => { });
        var host = new HeadlessHost(2).Boot("physics-test");
        TriggerLog.Events.Clear();
        return host;
    }

    /// <summary>
    /// Builds an object with one circle collider and, unless log is false, a TriggerLog. Without
    /// the log the object has no trigger handler and its side of a contact leaves no record, which
    /// suits query tests and tests that add their own handler.
    /// </summary>
    static GameObject Circle(string name, Vector2 at, float radius, bool trigger = false, int layer = 0, bool log = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (log) go.AddComponent<TriggerLog>();
        return go;
    }

    /// <summary>
    /// Same contract as Circle. Size is the full width and height, not half extents: (2, 2) at the
    /// origin spans -1 to 1 on both axes. Rotation is in degrees.
    /// </summary>
    static GameObject Box(string name, Vector2 at, Vector2 size, float rotation = 0f, bool trigger = false, int layer = 0, bool log = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0f);
        go.transform.rotation = rotation;
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.isTrigger = trigger;
        if (log) go.AddComponent<TriggerLog>();
        return go;
    }

    [Fact]
    public void A_circle_walking_through_a_trigger_box_enters_stays_and_exits_on_both_sides()
    {
        var host = Boot();
        Box("gate", Vector2.Zero, new Vector2(2, 2), trigger: true);
        // The walker's right edge is at -2.5 and the gate's left edge at -1, so the first step
        // finds a gap of 1.5 and must tell nothing.
        var walker = Circle("walker", new Vector2(-3, 0), 0.5f);
        host.Step();
        Assert.Empty(TriggerLog.Events);

        walker.transform.position = new Vector3(-1.4f, 0, 0); // touching at x = -1
        host.Step();
        // Both sides are sorted before comparing because the order in which the two objects are
        // told is not part of what is checked; the exact set of events is.
        Assert.Equal(new[] { "gate:enter:walker", "walker:enter:gate" }.OrderBy(x => x), TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        walker.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "gate:stay:walker", "walker:stay:gate" }.OrderBy(x => x), TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        // The walker's left edge is now at 2.5, past the gate's right edge at 1, so the pair ends.
        walker.transform.position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new[] { "gate:exit:walker", "walker:exit:gate" }.OrderBy(x => x), TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        // One more step while apart shows that an exit is told once and not repeated.
        host.Step();
        Assert.Empty(TriggerLog.Events);
    }

    [Fact]
    public void Two_plain_colliders_and_two_colliders_of_one_object_tell_nothing()
    {
        var host = Boot();
        Circle("a", Vector2.Zero, 1f);
        var b = Circle("b", Vector2.Zero, 1f);
        // Keeps its default radius. It shares its centre with a's circle, so the two overlap
        // whatever that radius is.
        var extra = b.AddComponent<CircleCollider2D>();
        extra.isTrigger = true;
        Circle("c", new Vector2(20, 0), 1f);
        Circle("d", new Vector2(20.5f, 0), 1f);
        host.Step();
        // Only the trigger on b meets a; b's own plain collider and the plain pair c-d tell nothing.
        Assert.Equal(new[] { "a:enter:b", "b:enter:a" }, TriggerLog.Events.OrderBy(x => x));
        // Four pairs overlap by geometry: a with b's plain circle, a with b's trigger, b's two
        // circles with each other, and c with d. Just a with b's trigger is kept, so the count
        // also shows that the silent pairs are not stored.
        Assert.Equal(1, Physics2D.pairCount);
    }

    [Fact]
    public void An_object_is_told_of_its_contacts_while_it_has_a_handler_and_only_then()
    {
        var host = Boot();
        Circle("zone", Vector2.Zero, 3f, trigger: true);
        // Centre distance 1 against radii 3 + 0.5, so the contact begins on the first step
        // although this side has no handler to hear it.
        var mute = Circle("mute", new Vector2(1, 0), 0.5f, log: false);
        host.Step();
        Assert.Equal(new[] { "zone:enter:mute" }, TriggerLog.Events);

        // A handler that joins hears the contact go on; two handlers both hear it; one destroyed leaves the other.
        TriggerLog.Events.Clear();
        // The pair already exists when the handlers arrive, so they get a stay and no late enter.
        var first = mute.AddComponent<TriggerLog>();
        // EnterOnly leaves nothing in the log for a stay. It is here to keep mute with one handler
        // after the logging one is destroyed.
        var second = mute.AddComponent<EnterOnly>();
        host.Step();
        Assert.Equal(new[] { "mute:stay:zone", "zone:stay:mute" }, TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        Objects.Destroy(first);
        host.Step();
        Assert.Equal(new[] { "zone:stay:mute" }, TriggerLog.Events);

        // With its last handler gone it hears nothing, the other side still does; a new one hears it again.
        Objects.Destroy(second);
        // One step passes after the destroy before the log is cleared, so the assertion covers the
        // settled state and not the step of the removal itself.
        host.Step();
        TriggerLog.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "zone:stay:mute" }, TriggerLog.Events);
        TriggerLog.Events.Clear();
        mute.AddComponent<TriggerLog>();
        host.Step();
        Assert.Equal(new[] { "mute:stay:zone", "zone:stay:mute" }, TriggerLog.Events.OrderBy(x => x));
        // The handler count has gone up by two, down by two and up by one. A result of 1 shows
        // that removals were counted as well as additions.
        Assert.Equal(1, mute.m_TriggerHandlers);
    }

    [Fact]
    public void A_collider_enabled_over_one_already_inside_enters_and_disabling_it_exits()
    {
        var host = Boot();
        var zone = Circle("zone", Vector2.Zero, 3f, trigger: true);
        var zoneCollider = zone.GetComponent<CircleCollider2D>()!;
        zoneCollider.enabled = false;
        // The distance from the zone's centre is about 1.41, well inside 3 + 0.5, so the
        // switched-off collider is the sole reason for the silence.
        Circle("resident", new Vector2(1, 1), 0.5f);
        host.RunFrames(3);
        Assert.Empty(TriggerLog.Events);

        zoneCollider.enabled = true;
        host.Step();
        Assert.Contains("zone:enter:resident", TriggerLog.Events);
        Assert.Contains("resident:enter:zone", TriggerLog.Events);

        TriggerLog.Events.Clear();
        // Only the collider goes off; the zone object stays active, so its own handler still hears
        // the exit and both sides appear in the log.
        zoneCollider.enabled = false;
        host.Step();
        Assert.Equal(new[] { "resident:exit:zone", "zone:exit:resident" }, TriggerLog.Events.OrderBy(x => x));

        TriggerLog.Events.Clear();
        zone.SetActive(false);
        // The collider's own flag is on but its object is inactive. Both must hold before it takes
        // part, so no enter may come until SetActive(true).
        zoneCollider.enabled = true;
        host.Step();
        Assert.Empty(TriggerLog.Events);
        zone.SetActive(true);
        host.Step();
        Assert.Contains("resident:enter:zone", TriggerLog.Events);
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_between_two_steps_enters_anew()
    {
        var host = Boot();
        var spike = Circle("spike", Vector2.Zero, 1f, trigger: true);
        // Centre distance 0.5 against radii 1 + 0.5: the two overlap throughout, so the events
        // below come from switching and not from movement.
        Circle("enemy", new Vector2(0.5f, 0f), 0.5f);
        host.Step();
        TriggerLog.Events.Clear();
        // A pooled object parked and taken again in the same frame, in the same place.
        spike.SetActive(false);
        // No step runs between off and on, so the world never sees a step without the spike. The
        // contact must still restart as an enter, and the exact comparison below also rules out an
        // exit for the old one.
        spike.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "enemy:enter:spike", "spike:enter:enemy" }, TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "enemy:stay:spike", "spike:stay:enemy" }, TriggerLog.Events.OrderBy(x => x));
        TriggerLog.Events.Clear();
        // The whole object goes inactive, its handler with it, so just the enemy hears the exit.
        // Disabling the collider alone would leave the spike's handler able to hear its side.
        spike.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "enemy:exit:spike" }, TriggerLog.Events);
    }

    [Fact]
    public void A_collider_kept_off_across_a_step_and_switched_on_again_enters_once_then_stays()
    {
        var host = Boot();
        var spike = Circle("spike", Vector2.Zero, 1f, trigger: true);
        Circle("enemy", new Vector2(0.5f, 0f), 0.5f);
        host.Step();
        spike.SetActive(false);
        host.Step();
        // The first step with the spike off ends the pair; this second one passes with no pair at
        // all, so the spike comes back after really missing steps.
        host.Step();
        TriggerLog.Events.Clear();
        // Its mark from the switch-off outlives the steps it missed; the first step with it in play ends the mark.
        spike.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "enemy:enter:spike", "spike:enter:enemy" }, TriggerLog.Events.OrderBy(x => x));
        // Two further steps guard against a restart mark that is not cleared: if it survived the
        // first step back, the enter would be told again here instead of a stay.
        for (int i = 0; i < 2; i++)
        {
            TriggerLog.Events.Clear();
            host.Step();
            Assert.Equal(new[] { "enemy:stay:spike", "spike:stay:enemy" }, TriggerLog.Events.OrderBy(x => x));
        }
    }

    [Fact]
    public void A_destroyed_collider_ends_its_pairs_for_the_side_that_remains()
    {
        var host = Boot();
        var bullet = Circle("bullet", Vector2.Zero, 0.2f, trigger: true);
        Circle("enemy", new Vector2(0.3f, 0), 0.5f);
        // Overlaps the enemy too, at distance 0.6 against radii adding up to 0.8, but both are
        // solid. Both real pairs therefore involve the bullet, and the pair count must fall to 0
        // once it is gone.
        var bystander = Circle("bystander", new Vector2(-0.3f, 0), 0.3f);
        host.Step();
        TriggerLog.Events.Clear();
        Objects.Destroy(bullet);
        host.Step();
        Assert.Equal(new[] { "bystander:exit:bullet", "enemy:exit:bullet" }, TriggerLog.Events.OrderBy(x => x));
        Assert.Equal(0, Physics2D.pairCount);
        Assert.Equal(2, Physics2D.colliderCount);
        Assert.True(bystander.exists);
    }

    [Fact]
    public void A_handler_that_destroys_its_bullet_on_first_contact_hits_once_and_others_see_the_exit()
    {
        var host = Boot();
        var bullet = Circle("bullet", new Vector2(-5, 0), 0.5f, trigger: true);
        int hits = 0;
        // Destroys the bullet from inside the enter event, while the step is still telling
        // contacts. This checks that the step copes with a collider vanishing during its own
        // dispatch.
        bullet.GetComponent<TriggerLog>()!.onEnter = _ => { hits++; Objects.Destroy(bullet); };
        Circle("e1", new Vector2(0, 0), 0.5f);
        Circle("e2", new Vector2(0.2f, 0), 0.5f);
        host.Step();
        // At x = 0.1 the bullet is 0.1 from e1 and from e2, with radii adding up to 1, so both
        // contacts begin in the same step and the first one told removes the bullet.
        bullet.transform.position = new Vector3(0.1f, 0, 0);
        host.Step();
        Assert.Equal(1, hits);
        Assert.Equal(1, TriggerLog.Events.Count(e => e.StartsWith("bullet:enter")));
        // A further step gives the ended pairs their chance to be told and dropped before the
        // count is read.
        host.Step();
        // Which enemy is met first is left open, so the loop below checks a rule instead of fixed
        // names: the enter and the exit are either both in the log or both absent.
        Assert.Equal(0, Physics2D.pairCount);
        // An enemy told of the enter is told of the exit; one never told of an enter is told nothing.
        foreach (var name in new[] { "e1", "e2" })
            Assert.Equal(TriggerLog.Events.Contains(name + ":enter:bullet"), TriggerLog.Events.Contains(name + ":exit:bullet"));
    }

    [Fact]
    public void Only_active_enabled_handlers_are_told_and_a_throwing_one_stops_no_other()
    {
        var host = Boot();
        var trap = Circle("trap", Vector2.Zero, 1f, trigger: true);
        trap.GetComponent<TriggerLog>()!.throwOnEnter = true;
        // Sits on the same object as the throwing TriggerLog and was added after it, so its count
        // shows whether the exception stopped the remaining handlers.
        var quiet = trap.AddComponent<EnterOnly>();
        var off = trap.AddComponent<EnterOnly>();
        off.enabled = false;
        Circle("victim", Vector2.Zero, 0.5f);
        // Capture starts before the steps so the error line written for the exception lands in it;
        // using ends the capture when the test leaves.
        using var log = Log.StartCapture();
        host.Step();
        // The second step yields the stay: the trap's handler is still called after it threw on
        // the enter. It also shows that quiet is not told a second enter.
        host.Step();
        Assert.Equal(1, quiet.enters);
        Assert.Equal(0, off.enters);
        Assert.Contains("victim:enter:trap", TriggerLog.Events);
        Assert.Contains("trap:stay:victim", TriggerLog.Events);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'trap'") && l.Text.Contains("handler broke"));
    }

    [Fact]
    public void Layers_are_named_once_and_masks_pick_them()
    {
        // Defining a name again gives back the same index. The test compares returned indices and
        // fixes no number for them, so it does not depend on which slots are free.
        int block = Layers.Define("Block");
        Assert.Equal(block, Layers.Define("Block"));
        Assert.Equal(block, Layers.NameToLayer("Block"));
        Assert.Equal("Block", Layers.LayerToName(block));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        int enemy = Layers.Define("Enemy");
        Assert.Equal((1 << block) | (1 << enemy), Layers.GetMask("Block", "Enemy"));
        using var log = Log.StartCapture();
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // An unknown name adds no bit to the mask. Turning its -1 into a shift would set a wrong
        // bit, since C# masks the shift count and 1 << -1 is 1 << 31.
        Assert.Equal(1 << block, Layers.GetMask("Block", "Nope"));
        // One line from NameToLayer and one from GetMask: each lookup of the unknown name reports
        // it.
        Assert.Equal(2, log.Count("Physics layer not found: 'Nope'"));
        Assert.Equal("", Layers.LayerToName(99));
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_mask_with_point_normal_and_distance()
    {
        var host = Boot();
        int block = Layers.Define("Block"), enemy = Layers.Define("Enemy");
        Box("near box", new Vector2(5, 0), new Vector2(2, 2), layer: block, log: false);
        Circle("far circle", new Vector2(10, 0), 1f, layer: block, log: false);
        Circle("enemy", new Vector2(2, 0), 0.5f, layer: enemy, log: false);

        // The direction has length 3, yet the expected distance is 4 and not 4/3, so distances are
        // in world units whatever the length passed. The enemy at x = 2 is nearer but off the
        // mask.
        Assert.True(Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 100f, 1 << block, out var hit));
        Assert.Equal("near box", hit.collider.gameObject.name);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector2(4, 0), hit.point);
        Assert.Equal(-Vector2.UnitX, hit.normal);

        // With the enemy's layer included the nearest surface is its left edge, 2 - 0.5 = 1.5.
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, Layers.AllLayers, out hit));
        Assert.Equal("enemy", hit.collider.gameObject.name);
        Assert.Equal(1.5f, hit.distance, 4);

        // The box face is at 4, so a reach of 3.9 falls just short of it. The next ray points away
        // from the colliders.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f, 1 << block, out _));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 100f, Layers.AllLayers, out _));

        var all = new List<RaycastHit2D>();
        // Hits come back nearest first: the enemy at 1.5, the box at 4 and the far circle at 10 -
        // 1 = 9.
        Assert.Equal(3, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 100f, Layers.AllLayers, all));
        Assert.Equal(new[] { "enemy", "near box", "far circle" }, all.Select(h => h.collider.gameObject.name));
        Assert.Equal(9f, all[2].distance, 4);
        Assert.Equal(-Vector2.UnitX, all[2].normal);
        host.Step();
    }

    [Fact]
    public void A_ray_from_inside_a_collider_hits_it_at_zero_unless_told_to_ignore_it()
    {
        var host = Boot();
        Circle("holder", Vector2.Zero, 1f, log: false);
        Box("target", new Vector2(0, 4), new Vector2(1, 1), log: false);
        // The origin lies inside the holder, so it is the nearest hit at distance 0 and hides the
        // target beyond.
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 20f, Layers.AllLayers, out var hit));
        Assert.Equal("holder", hit.collider.gameObject.name);
        Assert.Equal(0f, hit.distance);
        // With the holder skipped, the ray goes on to the lower face of the target, 4 - 0.5 = 3.5,
        // whose normal points back down at the origin.
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 20f, Layers.AllLayers, out hit, ignoreOriginCollider: true));
        Assert.Equal("target", hit.collider.gameObject.name);
        Assert.Equal(3.5f, hit.distance, 4);
        Assert.Equal(Vector2.UnitY * -1f, hit.normal);
        host.Step();
    }

    [Fact]
    public void Turned_and_scaled_shapes_follow_their_transforms_between_queries()
    {
        var host = Boot();
        // A 4 x 0.5 bar turned 90 degrees stands upright: it holds (0, 1.8) but not (1.8, 0).
        var bar = Box("bar", Vector2.Zero, new Vector2(4, 0.5f), rotation: 90f, log: false);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, 1.8f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.8f, 0)));

        // Under a parent scaled by 2 and flipped in x, a circle of radius 0.5 has radius 1 in the world.
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(-2, 2, 1);
        var ball = Circle("ball", Vector2.Zero, 0.5f, log: false);
        ball.transform.SetParent(parent.transform, worldPositionStays: false);
        ball.transform.localPosition = new Vector3(3, 0, 0); // the flip puts it at x = -6
        // The world radius is 0.5 x 2 = 1; the negative x scale mirrors the position but must not
        // give a negative radius.
        Assert.Equal(1f, ball.GetComponent<CircleCollider2D>()!.worldRadius, 4);
        // The ball spans x from -7 to -5, so -6.9 is inside. The point at 6 is where it would be
        // if the flip were ignored.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-6.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6f, 0)));

        // Moving the parent moves the shape for the next query, without a step in between.
        parent.transform.position = new Vector3(0, 10, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-6f, 0)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-6f, 10f)));

        // Back at 0 degrees the bar reaches from -2 to 2 along x, so the point that missed at the
        // start is now held. A shape kept from the earlier queries would fail here.
        bar.transform.rotation = 0f;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(1.8f, 0)));
        host.Step();
    }

    [Fact]
    public void A_shape_moved_then_turned_scaled_or_resized_is_the_shape_built_afresh_at_that_pose()
    {
        // A collider only moved keeps the shape it built; every other change builds it again. After each step of a
        // mover's life its world shape is compared, to the bit, with a twin built for the first time at the same pose.
        Boot();
        var holder = new GameObject("holder");
        var mover = new GameObject("mover");
        mover.transform.SetParent(holder.transform, worldPositionStays: false);
        var box = mover.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 0.5f);
        // The offset is not zero so that turning and scaling move the shape's centre as well as
        // its axes. With a centred shape, a stale offset would go unnoticed.
        box.offset = new Vector2(0.3f, -0.2f);
        var circleHolder = new GameObject("circle holder");
        var rolling = new GameObject("rolling");
        rolling.transform.SetParent(circleHolder.transform, worldPositionStays: false);
        var circle = rolling.AddComponent<CircleCollider2D>();
        circle.radius = 0.4f;
        circle.offset = new Vector2(0.1f, 0.5f);
        // The changes add up, each applied on top of the ones before, so their order matters.
        // Moves come right after a turn or a scale to check that a shape carried along by a move
        // keeps that turn or scale.
        var changes = new (string what, Action<Transform, Transform> change)[]
        {
            ("moved", (h, m) => m.localPosition = new Vector3(1.25f, -3.5f, 0f)),
            ("moved again", (h, m) => m.localPosition = new Vector3(-7.1f, 2.2f, 0f)),
            ("turned", (h, m) => m.localRotation = 33f),
            ("moved after the turn", (h, m) => m.localPosition = new Vector3(4f, 4f, 0f)),
            ("the holder turned", (h, m) => h.localRotation = -61f),
            ("the holder moved", (h, m) => h.localPosition = new Vector3(0.5f, 9f, 0f)),
            ("the holder scaled", (h, m) => h.localScale = new Vector3(-1.5f, 2.5f, 1f)),
            ("scaled", (h, m) => m.localScale = new Vector3(0.7f, 1.3f, 1f)),
            ("moved after the scale", (h, m) => m.localPosition = new Vector3(-2f, 0.75f, 0f)),
            ("faced along", (h, m) => m.FaceAlong(new Vector3(-0.3f, 0.8f, 0f))),
        };
        foreach (var (what, change) in changes)
        {
            change(holder.transform, mover.transform);
            change(circleHolder.transform, rolling.transform);
            // Steps the world before comparing, so the mover goes through a step at each pose and
            // carries its history into the next change, while its twin is new.
            Physics2D.Step();
            AssertSameShape(box, Twin(box), what);
            AssertSameShape(circle, Twin(circle), what);
        }
        // A setting changed on a collider that only moved since its last build.
        mover.transform.localPosition = new Vector3(3f, 3f, 0f);
        rolling.transform.localPosition = new Vector3(3f, 3f, 0f);
        // This step takes in the pure move first. The new size and radius are then set with no
        // step before the comparison, so the setting alone must cause a rebuild.
        Physics2D.Step();
        box.size = new Vector2(1f, 3f);
        circle.radius = 1.1f;
        AssertSameShape(box, Twin(box), "resized");
        AssertSameShape(circle, Twin(circle), "resized");
        // Position and offset change together without a step. Treating this as a mere move would
        // carry the old offset along.
        mover.transform.localPosition = new Vector3(3.5f, 3f, 0f);
        rolling.transform.localPosition = new Vector3(3.5f, 3f, 0f);
        box.offset = new Vector2(-1f, 0f);
        circle.offset = new Vector2(-1f, 0f);
        AssertSameShape(box, Twin(box), "moved with a new offset");
        AssertSameShape(circle, Twin(circle), "moved with a new offset");
    }

    /// <summary>A new collider of the same settings on a new object of the same world matrix, its shape built the first time.</summary>
    static T Twin<T>(T _Of) where T : Collider2D, new()
    {
        var t = _Of.transform;
        var holder = new GameObject("twin holder");
        holder.transform.localPosition = t.parent!.localPosition;
        holder.transform.localRotation = t.parent.localRotation;
        holder.transform.localScale = t.parent.localScale;
        var go = new GameObject("twin");
        go.transform.SetParent(holder.transform, worldPositionStays: false);
        go.transform.localPosition = t.localPosition;
        go.transform.localRotation = t.localRotation;
        go.transform.localScale = t.localScale;
        var twin = go.AddComponent<T>();
        twin.offset = _Of.offset;
        // The detour through Collider2D is required: C# allows no direct cast from a type
        // parameter to a class derived from its constraint.
        if (_Of is BoxCollider2D b) ((BoxCollider2D)(Collider2D)twin).size = b.size;
        if (_Of is CircleCollider2D c) ((CircleCollider2D)(Collider2D)twin).radius = c.radius;
        return twin;
    }

    /// <summary>
    /// Compares the two shapes and then destroys the twin, so a twin serves for one comparison. The
    /// last parameter goes into the failure message to name the change that broke the match.
    /// </summary>
    static void AssertSameShape(Collider2D _Shape, Collider2D _Twin, string _After)
    {
        var (min, max) = _Shape.bounds;
        var (twinMin, twinMax) = _Twin.bounds;
        var got = new[] { min.X, min.Y, max.X, max.Y, _Shape.worldCenter.X, _Shape.worldCenter.Y, _Shape.m_AxisX.X, _Shape.m_AxisX.Y, _Shape.m_Half.X, _Shape.m_Half.Y, _Shape.m_Radius };
        var want = new[] { twinMin.X, twinMin.Y, twinMax.X, twinMax.Y, _Twin.worldCenter.X, _Twin.worldCenter.Y, _Twin.m_AxisX.X, _Twin.m_AxisX.Y, _Twin.m_Half.X, _Twin.m_Half.Y, _Twin.m_Radius };
        // Comparing bit patterns is stricter than comparing floats: 0 and -0 count as different,
        // and no rounding is forgiven.
        Assert.True(got.Select(BitConverter.SingleToInt32Bits).SequenceEqual(want.Select(BitConverter.SingleToInt32Bits)),
            $"after '{_After}': {string.Join(", ", got)} against {string.Join(", ", want)}");
        // Destroys the twin's holder, and the twin with it, so that twins do not pile up in the
        // world over the following steps.
        Objects.Destroy(_Twin.transform.parent!.gameObject);
    }

    [Fact]
    public void Circle_point_and_box_overlaps_pick_by_layer_and_can_leave_triggers_out()
    {
        var host = Boot();
        int enemy = Layers.Define("Enemy");
        Circle("e1", new Vector2(1, 0), 0.5f, layer: enemy, log: false);
        Circle("e2", new Vector2(3, 0), 0.5f, layer: enemy, log: false);
        Box("wall", new Vector2(0, 2), new Vector2(1, 1), layer: 0, log: false);
        Circle("aura", new Vector2(0, 0), 0.5f, trigger: true, layer: enemy, log: false);
        var found = new List<Collider2D>();

        // From the origin, e1 begins at 0.5 and the aura covers the centre, while e2 begins at
        // 2.5, out of reach. The wall is not on the mask.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 1.5f, 1 << enemy, found));
        Assert.Equal(new[] { "aura", "e1" }, found.Select(c => c.gameObject.name).OrderBy(n => n));
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 1.5f, 1 << enemy, found, hitTriggers: false));
        // The wall's lower edge is at y = 1.5, so a radius of 1.6 reaches it. With the aura left
        // out as a trigger, e1 and the wall make 2.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 1.6f, Layers.AllLayers, found, hitTriggers: false));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(10, 10), 1f));

        Assert.Equal(1, Physics2D.OverlapPoint(new Vector2(3.4f, 0), 1 << enemy, found));
        // The mask 1 picks layer 0 alone, and e2, which holds this point, is on the enemy layer.
        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(3.4f, 0), 1, found));

        // A thin upright box reaches the wall; turned a quarter it lies flat below it.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(0, 1.2f), new Vector2(0.2f, 1f), 0f, Layers.AllLayers, found));
        Assert.Equal("wall", found[0].gameObject.name);
        Assert.Equal(0, Physics2D.OverlapBox(new Vector2(0, 1.2f), new Vector2(0.2f, 1f), 90f, Layers.AllLayers, found));
        // A diagonal bar from (1, 0) to (3, 2) touches e1 only; mirrored, from (1, 2) to (3, 0), e2 only.
        Physics2D.OverlapBox(new Vector2(2, 1), new Vector2(2.83f, 0.2f), 45f, 1 << enemy, found);
        Assert.Equal("e1", Assert.Single(found).gameObject.name);
        // The same list is passed again, and a single entry is expected although the last query
        // left e1 in it: a query replaces the list's contents.
        Physics2D.OverlapBox(new Vector2(2, 1), new Vector2(2.83f, 0.2f), -45f, 1 << enemy, found);
        Assert.Equal("e2", Assert.Single(found).gameObject.name);
        // The box spans x from 0.6 to 3.6, touching e1 and e2 but stopping short of the aura,
        // which ends at 0.5.
        Assert.Equal(2, Physics2D.OverlapBox(new Vector2(2.1f, 0), new Vector2(3, 0.4f), 0f, 1 << enemy, found));
        host.Step();
    }

    [Fact]
    public void Bad_rays_are_refused_with_a_log_line()
    {
        var host = Boot();
        Circle("c", Vector2.Zero, 1f, log: false);
        using var log = Log.StartCapture();
        // The circle lies straight ahead of the origin point, so a miss here comes from the zero
        // direction being refused. The same goes for the NaN direction.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.Zero, 10f, Layers.AllLayers, out _));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), new Vector2(float.NaN, 0), 10f, Layers.AllLayers, out _));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        // A negative reach also gives no hit. It comes after the count of error lines, so the test
        // does not settle whether it logs.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, -1f, Layers.AllLayers, out _));
        host.Step();
    }

    [Fact]
    public void A_crowd_of_solid_circles_among_triggers_pairs_each_trigger_with_every_circle_it_touches()
    {
        // Mostly solid circles (a crowd) with a few triggers: every pair with a trigger in it that overlaps is told,
        // and no two solid ones ever are, frame after frame as they move.
        var host = Boot();
        // A fixed seed gives the same crowd and the same moves on each run, so a failing frame can
        // be reproduced.
        var random = new System.Random(4);
        var circles = new List<(GameObject go, float radius, bool trigger)>();
        for (int i = 0; i < 160; i++)
        {
            // Indices 0, 7, 14 up to 154 are triggers: 23 of 160. Their radii run from 0.2 to 1.4,
            // those of the solid circles from 0.2 to 0.5.
            bool trigger = i % 7 == 0;
            float radius = 0.2f + (float)random.NextDouble() * (trigger ? 1.2f : 0.3f);
            var at = new Vector2((float)random.NextDouble() * 12f, (float)random.NextDouble() * 6f);
            circles.Add((Circle((trigger ? "t" : "s") + i, at, radius, trigger), radius, trigger));
        }
        for (int frame = 0; frame < 20; frame++)
        {
            TriggerLog.Events.Clear();
            Physics2D.Step();
            var expected = new HashSet<string>();
            var touching = new HashSet<string>();
            // Checks pairs by brute force as a reference for the step's own search. It goes
            // through both orders, a with b and b with a, because each side of a contact writes
            // its own event.
            for (int a = 0; a < circles.Count; a++)
                for (int b = 0; b < circles.Count; b++)
                {
                    if (a == b || !(circles[a].trigger || circles[b].trigger)) continue;
                    var pa = circles[a].go.transform.position;
                    var pb = circles[b].go.transform.position;
                    float d = Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
                    float sum = circles[a].radius + circles[b].radius;
                    // Touching to within rounding is left out of the comparison either way.
                    if (MathF.Abs(d - sum) < 1e-4f) { touching.Add(circles[a].go.name + ":" + circles[b].go.name); continue; }
                    // The key is "self:other", the shape an event has once its middle part is
                    // removed.
                    if (d < sum) expected.Add(circles[a].go.name + ":" + circles[b].go.name);
                }
            var told = new HashSet<string>();
            foreach (var e in TriggerLog.Events)
            {
                var parts = e.Split(':');
                // Enter and stay both mean overlapping in this frame, while an exit speaks of a
                // contact that has ended. Names made of a letter and a number hold no colon, so
                // the split gives three parts.
                if (parts[1] != "exit") told.Add(parts[0] + ":" + parts[2]);
            }
            // Near-touching pairs were kept out of expected, so they must be taken out of told as
            // well; otherwise a rounding difference would fail the test.
            told.ExceptWith(touching);
            Assert.Equal(expected.OrderBy(k => k), told.OrderBy(k => k));
            // Moves come after the comparison, because expected is worked out from the positions
            // the step has just used. Each axis shifts by at most 0.3, so some contacts last and
            // others begin or end.
            foreach (var (go, _, _) in circles)
                go.transform.position += new Vector3(((float)random.NextDouble() - 0.5f) * 0.6f, ((float)random.NextDouble() - 0.5f) * 0.6f, 0f);
        }
        host.Step();
    }

    [Fact]
    public void A_frame_with_three_hundred_moving_colliders_allocates_nothing_in_the_physics_step()
    {
        var host = Boot();
        var movers = new List<Transform>();
        for (int i = 0; i < 300; i++)
        {
            // Lays the colliders on a grid 20 wide and 15 high, mixing turned boxes with circles
            // shifted by half a cell so that neighbours overlap. Even indices are triggers.
            var go = i % 3 == 0
                ? Box("b" + i, new Vector2(i % 20, i / 20), new Vector2(0.8f, 0.8f), rotation: i * 7f, trigger: i % 2 == 0, log: false)
                : Circle("c" + i, new Vector2(i % 20 + 0.5f, i / 20 + 0.5f), 0.45f, trigger: i % 2 == 0, log: false);
            // A handler that only counts. TriggerLog would build strings and grow its list, and
            // those bytes would be charged to the measured frames.
            go.AddComponent<EnterOnly>();
            movers.Add(go.transform);
        }
        // Room for 400 entries exceeds the 300 colliders, so these result lists do not have to
        // grow while measuring.
        var hits = new List<Collider2D>(400);
        var rays = new List<RaycastHit2D>(400);
        void Frame(int f)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var p = movers[i].localPosition;
                // The y step cycles through -0.02, 0 and 0.02 and cancels out over three frames,
                // and the sine sways x back and forth. The crowd keeps moving without drifting
                // apart.
                movers[i].localPosition = p + new Vector3(MathF.Sin(f * 0.1f + i) * 0.05f, 0.02f * ((f + i) % 3 - 1), 0f);
            }
            Physics2D.Step();
            Physics2D.OverlapCircle(new Vector2(10, 7), 3f, Layers.AllLayers, hits);
            Physics2D.RaycastAll(Vector2.Zero, new Vector2(1, 0.7f), 30f, Layers.AllLayers, rays);
            Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 30f, Layers.AllLayers, out _, ignoreOriginCollider: true);
        }
        for (int f = 0; f < 60; f++) Frame(f); // buffers grow to the scene's size
        // Counts bytes allocated by this thread alone, so work done on another thread would not
        // show. The queries inside Frame are measured along with the step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 60; f < 180; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: zero bytes would prove little if no pairs had been
        // tracked. It runs after the final reading, so the assertions' own allocations are not
        // counted.
        Assert.True(Physics2D.pairCount > 0);
        Assert.Equal(0, allocated);
        host.Step();
    }
}
