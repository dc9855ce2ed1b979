/*
 * Checks Transform: how positions and rotations compose through parents, reparenting and sibling
 * order, active state down the hierarchy, FaceAlong, and the shared TransformMatrices store behind
 * the matrices. Each test resets the runtime first, because the object world and the store are
 * shared between tests. Hand-worked results are compared through Near with a small tolerance,
 * while Pose compares exact float bits where two ways to the same rotation must agree. Reading a
 * matrix is itself a step in several tests, since a transform takes a store entry only when its
 * matrix is first asked for.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Sines and cosines of angles such as 90 and 180 degrees leave tiny errors in floats, so an
    /// exact comparison would fail on correct results.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Scale comes first, then rotation, then the parent's position. In the last row the child at
    /// (2, 0) is scaled by -2 to (-4, 0), turned by 180 degrees to (4, 0) and moved by (1, 1) to
    /// (5, 1).
    /// </summary>
    [Theory]
    // parent position, rotation, scale; child local position -> child world position
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(5f, 0f, 90f, 1f, 1f, 1f, 0f, 5f, 1f)]
    [InlineData(0f, 0f, 0f, 2f, 3f, 1f, 1f, 2f, 3f)]
    [InlineData(0f, 0f, 0f, -1f, 1f, 1f, 1f, -1f, 1f)]
    [InlineData(1f, 1f, 180f, -2f, 1f, 2f, 0f, 5f, 1f)]
    public void World_positions_compose_translation_rotation_about_z_and_scale_with_flip(
        float px, float py, float rot, float sx, float sy, float lx, float ly, float wx, float wy)
    {
        Runtime.Reset(1);
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(px, py, 0);
        parent.transform.localRotation = rot;
        parent.transform.localScale = new Vector3(sx, sy, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(lx, ly, 0);
        Near(new Vector3(wx, wy, 0), child.transform.position);
        Near(new Vector3(lx, ly, 0), parent.transform.InverseTransformPoint(child.transform.position));

        // Setting a world position has to be worked back through the parent's flip, turn and scale
        // into a local one; reading it again closes the loop.
        child.transform.position = new Vector3(7, -3, 0);
        Near(new Vector3(7, -3, 0), child.transform.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_and_world_rotation_adds_up()
    {
        Runtime.Reset(1);
        var a = new GameObject("a");
        a.transform.position = new Vector3(10, 0, 0);
        a.transform.localRotation = 30f;
        var b = new GameObject("b");
        b.transform.position = new Vector3(10, 5, 0);
        b.transform.localRotation = 50f;

        // The world pose stays, so the local rotation becomes 50 - 30 = 20 degrees.
        b.transform.SetParent(a.transform);
        Near(new Vector3(10, 5, 0), b.transform.position);
        Assert.Equal(50f, b.transform.rotation, 3);
        Assert.Equal(20f, b.transform.localRotation, 3);

        // Only the parent turns: the child's local 20 stays, and its world rotation becomes 40 +
        // 20 = 60.
        a.transform.localRotation = 40f;
        Assert.Equal(60f, b.transform.rotation, 3);

        // Without keeping the pose, the local values are kept and become the world ones, so the
        // rotation drops from 60 to 20.
        b.transform.SetParent(null, worldPositionStays: false);
        Assert.Null(b.transform.parent);
        Assert.Equal(20f, b.transform.rotation, 3);

        using var log = Log.StartCapture();
        b.transform.SetParent(a.transform);
        // This would make a loop of parents. It is refused with a logged error, no exception, and
        // a stays a root.
        a.transform.SetParent(b.transform);
        Assert.Null(a.transform.parent);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("own child"));
    }

    [Fact]
    public void Sibling_indices_order_children_and_roots()
    {
        Runtime.Reset(1);
        var parent = new GameObject("parent");
        var kids = Enumerable.Range(0, 4).Select(i => new GameObject("k" + i, parent.transform)).ToArray();
        // Moving k3 to the front gives k3, k0, k1, k2; sending k0 to the end then gives k3, k1,
        // k2, k0.
        kids[3].transform.SetSiblingIndex(0);
        kids[0].transform.SetAsLastSibling();
        Assert.Equal(new[] { "k3", "k1", "k2", "k0" }, parent.transform.children.Select(t => t.gameObject.name));
        Assert.Equal(2, kids[2].transform.GetSiblingIndex());
        Assert.Same(kids[1].transform, parent.transform.Find("k1"));

        var r1 = new GameObject("r1");
        // Roots have a sibling order of their own, so putting r1 first pushes parent from 0 to 1.
        r1.transform.SetAsFirstSibling();
        Assert.Equal(0, r1.transform.GetSiblingIndex());
        Assert.Equal(1, parent.transform.GetSiblingIndex());
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_and_child_lookups_respect_it()
    {
        Runtime.Reset(1);
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        leaf.AddComponent<Probe>();
        mid.SetActive(false);
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Probe>());
        var list = new List<Probe>();
        leaf.GetComponentsInChildren(list);
        Assert.Empty(list); // the leaf itself is active, its parent is not
        leaf.GetComponentsInChildren(list, includeInactive: true);
        Assert.Single(list);
        // The search upwards begins at the object itself, which holds the Probe, and finds it
        // although the leaf is inactive in the hierarchy.
        Assert.NotNull(leaf.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        mid.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        Assert.Single(root.GetComponentsInChildren<Probe>());
    }

    [Fact]
    public void Leaves_keep_no_children_of_their_own_while_others_gain_and_lose_them()
    {
        Runtime.Reset(1);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var child = new GameObject("child", a).transform;
        new GameObject("second", a);
        Assert.Equal((2, 0, 0), (a.childCount, b.childCount, c.childCount));
        child.SetParent(b);
        child.SetSiblingIndex(0);
        Assert.Equal((1, 1, 0), (a.childCount, b.childCount, c.childCount));
        Assert.Same(child, b.GetChild(0));
        // The child becomes a root: b is back at no children, and a still has only the second one.
        child.SetParent(null);
        Assert.Equal((1, 0, 0, 0), (a.childCount, b.childCount, c.childCount, child.childCount));
        Assert.Null(c.Find("child"));
    }

    /// <summary>
    /// The direction's angle about z in degrees, counted from the x axis; its length plays no part.
    /// </summary>
    static float Angle(Vector3 _D) => MathF.Atan2(_D.Y, _D.X) * (180f / MathF.PI);

    /// <summary>
    /// Compares bits and not values, so even a last-digit difference or a negative zero shows.
    /// Calling it also asks for the matrix, which counts as a first read of a facing that is still
    /// waiting.
    /// </summary>
    static string Pose(Transform _T)
    {
        var m = _T.localToWorld;
        return string.Join(" ", new[] { _T.rotation, _T.localRotation, m.M11, m.M12, m.M21, m.M22, m.M41, m.M42 }
            .Select(v => BitConverter.SingleToInt32Bits(v).ToString()));
    }

    /// <summary>
    /// These names must match the cases of the switch below; a name without a case throws.
    /// </summary>
    public static TheoryData<string> FacingSteps => new()
    {
        "read", "never asked", "face again", "face the same", "set the rotation", "set the same rotation then face the same", "parent", "child", "destroyed",
    };

    [Theory]
    [MemberData(nameof(FacingSteps))]
    public void Facing_along_a_direction_reads_as_the_rotation_set_to_its_angle_at_once_would(string _Step)
    {
        // Each step on an object faced along directions, and on its twin given the angles as rotations at once.
        Runtime.Reset(1);
        var faced = new GameObject("faced").transform;
        var twin = new GameObject("twin").transform;
        var kid = new GameObject("kid", faced).transform;
        var twinKid = new GameObject("twin kid", twin).transform;
        // The kids sit off their parents' origin, so a wrong rotation of the parent also moves
        // them.
        kid.localPosition = twinKid.localPosition = new Vector3(1f, 0.5f, 0f);
        faced.position = twin.position = new Vector3(2f, -1f, 0f);
        var d1 = new Vector3(0.3f, -1.7f, 0f);
        var d2 = new Vector3(-2.25f, 0.4f, 0f);
        // A transform whose matrix was asked for keeps the facing for its first read; one never asked turns at once.
        if (_Step != "never asked") Assert.Equal(Pose(twin), Pose(faced));
        faced.FaceAlong(d1);
        twin.rotation = Angle(d1);
        switch (_Step)
        {
            case "read": case "never asked": break;
            case "face again": faced.FaceAlong(d2); twin.rotation = Angle(d2); break;
            // The Pose call reads the first facing before the same direction is given again, so
            // the second call meets a facing already worked out.
            case "face the same": Pose(faced); faced.FaceAlong(d1); twin.rotation = Angle(d1); break;
            // A rotation set while a facing is still waiting must win over it.
            case "set the rotation": faced.localRotation = 33f; twin.localRotation = 33f; break;
            case "set the same rotation then face the same":
                faced.rotation = 12f; twin.rotation = 12f;
                faced.FaceAlong(d1); twin.rotation = Angle(d1);
                break;
            case "parent":
                // The turned holder makes local and world rotation differ by 40 degrees, so a
                // facing stored as the wrong one of the two would show.
                var holder = new GameObject("holder").transform;
                holder.localRotation = 40f;
                faced.SetParent(holder);
                twin.SetParent(holder);
                faced.FaceAlong(d2);
                twin.rotation = Angle(d2);
                break;
            // The kid is read first, so its matrix has to bring in the parent's waiting facing
            // before anything reads the parent.
            case "child": Assert.Equal(Pose(twinKid), Pose(kid)); break;
            case "destroyed":
                // The entry the facing waits in goes back with the object; the angle stays the object's.
                Objects.Destroy(faced.gameObject);
                Objects.Destroy(twin.gameObject);
                Runtime.Frame(1f / 60f);
                var next = new GameObject("next").transform;
                // Asking for the matrix makes next take an entry from the store, which now has
                // those of the destroyed objects free. Its own facing then waits there and must
                // not change the angle of the destroyed object, compared below.
                _ = next.localToWorld;
                next.FaceAlong(d2);
                break;
            default: throw new ArgumentException(_Step);
        }
        Assert.Equal(Pose(twin), Pose(faced));
        Assert.Equal(Pose(twinKid), Pose(kid));
        Assert.Equal(twin.position, faced.position);
    }

    [Fact]
    public void Matrices_are_stored_only_once_asked_for_and_a_destroyed_objects_storage_goes_to_the_next_one()
    {
        Runtime.Reset(1);
        Runtime.Frame(1f / 60f);
        // Counts are compared with this one, so entries taken before the test do not matter.
        int before = TransformMatrices.taken;
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(3, 0, 0);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 2, 0);
        var never = new GameObject("never asked");
        never.transform.localPosition = new Vector3(9, 9, 0);
        // Making objects and moving them takes no entry.
        Assert.Equal(before, TransformMatrices.taken);

        // One read takes two entries, the child's and the parent's it builds on. The object never
        // asked takes none.
        Near(new Vector3(3, 2, 0), child.transform.position);
        Assert.Equal(before + 2, TransformMatrices.taken);

        // The child goes with its parent. The entries come back once the frame has run, so the
        // count is read after it.
        Objects.Destroy(parent);
        Runtime.Frame(1f / 60f);
        Assert.Equal(before, TransformMatrices.taken);
        // A destroyed object's place is still worked out, and still follows its moves.
        Near(new Vector3(3, 2, 0), child.transform.position);
        parent.transform.localPosition = new Vector3(-1, 0, 0);
        Near(new Vector3(-1, 2, 0), child.transform.position);
        Assert.Equal(before, TransformMatrices.taken);

        // The next objects take the entries given back, and see their own matrices, not the last holder's.
        int capacity = TransformMatrices.capacity;
        var next = new GameObject("next");
        next.transform.localRotation = 90f;
        var under = new GameObject("under", next.transform);
        under.transform.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(0, 1, 0), under.transform.position);
        Near(new Vector3(9, 9, 0), never.transform.position);
        // Three entries are held now: next, under and never, which has just been read for the
        // first time. The capacity is unchanged, so freed entries were used before any growth.
        Assert.Equal((before + 3, capacity), (TransformMatrices.taken, TransformMatrices.capacity));
        // A matrix already stored for the child must be worked out again when its parent turns:
        // (1, 0) goes from (0, 1) to (-1, 0).
        next.transform.localRotation = 180f;
        Near(new Vector3(-1, 0, 0), under.transform.position);
    }

    [Fact]
    public void The_store_grows_while_a_parent_takes_its_entry_inside_its_childs_and_every_matrix_stays_its_own()
    {
        Runtime.Reset(1);
        // A chain deeper than the store's room: each child's matrix asks its parent's, which takes its entry first.
        var chain = new List<Transform>();
        Transform? last = null;
        // Ten more than the free entries, so the store has to grow in the middle of the one read
        // below, however large it is at the start.
        int depth = TransformMatrices.capacity - TransformMatrices.taken + 10;
        for (int i = 0; i < depth; i++)
        {
            var t = new GameObject("link", last).transform;
            t.localPosition = new Vector3(1, 0, 0);
            chain.Add(t);
            last = t;
        }
        // Reading the last link goes up the whole chain. Each link adds 1 along x, so the deepest
        // of them stands at exactly depth.
        Near(new Vector3(depth, 0, 0), chain[^1].position);
        // Samples every 37th link, where link i must stand at i + 1; an entry lost or overwritten
        // while the store grew would give another link's place.
        for (int i = 0; i < depth; i += 37) Near(new Vector3(i + 1, 0, 0), chain[i].position);
    }
}
