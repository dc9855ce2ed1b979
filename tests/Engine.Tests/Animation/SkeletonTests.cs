/*
 * Tests a skeleton from its JSON to its drawn polygons: bone transforms down the parent chain,
 * skins, messages for broken input, and drawing. Transform tests use a three-bone chain built in
 * code, so the expected numbers can be worked out by hand, while skin and drawing tests use the
 * shared figure from TestFigures. Values set on a skeleton or bone after construction reach the
 * world values only through UpdateWorldTransform, so the tests call it between writing and
 * reading.
 */
using System.Numerics;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// Builds root, parent and child in a row: the parent sits 2 along x from the root, the child 1
    /// along the parent's own x and turned by 30 degrees. Parents are added before their children
    /// because AddBone takes the parent's data.
    /// </summary>
    static SkeletonData Chain(float parentScaleX, float parentRotation)
    {
        var d = new SkeletonData("chain");
        var root = d.AddBone("root", null);
        var parent = d.AddBone("parent", root);
        parent.x = 2f; parent.scaleX = parentScaleX; parent.rotation = parentRotation;
        var child = d.AddBone("child", parent);
        child.x = 1f; child.rotation = 30f;
        d.AddSkin("default");
        return d;
    }

    /// <summary>
    /// Expected values are world x, world y and world rotation. For the last case the parent sits
    /// at (2, 0) with its x axis flipped and then turned by 90, so it points to (0, -1) and the
    /// child lands at (2, -1). The child's 30 degrees become 150 by the flip and 240 by the turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 3f, 0f, 30f)]
    [InlineData(-1f, 0f, 1f, 0f, 150f)]   // a mirrored parent puts the child on its other side, turning the other way
    [InlineData(1f, 90f, 2f, 1f, 120f)]
    [InlineData(-1f, 90f, 2f, -1f, 240f)]
    public void Bone_world_positions_and_rotations_follow_the_parent_chain(float scaleX, float rot, float wx, float wy, float wrot)
    {
        // No update is called here: a new skeleton can already be read in its setup pose.
        var sk = new Skeleton(Chain(scaleX, rot));
        var child = sk.FindBone("child")!;
        Assert.Equal(wx, child.worldX, 4);
        Assert.Equal(wy, child.worldY, 4);
        // Norm makes -120 and 240 compare as the same direction.
        Assert.Equal(wrot, Norm(child.worldRotationX), 3);
        Assert.Equal(wrot, Norm(child.LocalToWorldRotation(child.rotation)), 3);
    }

    [Fact]
    public void A_mirrored_skeleton_mirrors_every_bone_and_positions_round_trip()
    {
        // The scale is set after the constructor has run, so the update below is needed before it
        // shows. The child then goes from 3 to -3, and its 30 degrees become 180 - 30 = 150.
        var sk = new Skeleton(Chain(1f, 0f)) { scaleX = -1f };
        sk.UpdateWorldTransform();
        var child = sk.FindBone("child")!;
        Assert.Equal(-3f, child.worldX, 4);
        Assert.Equal(150f, Norm(child.worldRotationX), 3);

        // Writing a skeleton-space point through the parent puts the bone there.
        var target = new Vector2(-1.5f, 0.75f);
        // The parent is at world x -2 with its x axis pointing left, so the target's -1.5 becomes
        // local x -0.5, while y stays 0.75.
        var local = child.WorldToParent(target);
        child.x = local.X; child.y = local.Y;
        sk.UpdateWorldTransform();
        Assert.Equal(target.X, child.worldX, 4);
        Assert.Equal(target.Y, child.worldY, 4);
    }

    [Fact]
    public void Changing_skin_swaps_attachments_and_falls_back_to_the_default_skin()
    {
        var sk = new Skeleton(TestFigures.Data());
        var body = sk.FindSlot("body")!;
        Assert.Equal(1f, ((ShapeAttachment)body.attachment!).width);
        // The gold skin holds only the body's torso, 1.2 wide. The arm's hand therefore has to
        // come from the default skin.
        Assert.True(sk.SetSkin("gold"));
        Assert.Equal(1.2f, ((ShapeAttachment)body.attachment!).width, 4);
        Assert.Equal("hand", sk.FindSlot("arm")!.attachment!.name);
        // An unknown skin name returns false and leaves the current skin in place.
        Assert.False(sk.SetSkin("silver"));
        Assert.Equal("gold", sk.skin!.name);
    }

    /// <summary>
    /// The fragment is the part of the message that points at the fault. Out-of-range numbers must
    /// be quoted as the JSON wrote them, such as 1e300, not as the infinity a float would hold.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{ "bones": [] }""", "'bones' must be a list of at least one bone")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "a", "parent": "b" } ] }""", "bone 'a': 'parent' names 'b'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "slot 's': 'bone' names 'x'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "a": { "type": "star" } } } } }""", "attachment 'a': 'type' is 'star'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "a": { "type": "rect", "width": 0, "height": 1 } } } } }""", "'width' must be above 0")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [[1, 0], [0.5, 3]] } } } } }""", "animation 'a', bone 'root', 'rotate': key 1 comes before")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "events": [[0.1, "boom"]] } } }""", "animation 'a': event 0 names 'boom'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "events": { "hit": {} }, "animations": { "a": { "duration": 0.5, "events": [[0.8, "hit"]] } } }""", "lies after the duration")]
    // Numbers past the figure's scale, or past a float's range (which read as an infinity), and heights of none or less.
    [InlineData("""{ "bones": [ { "name": "root", "x": 1e300 } ] }""", "bone 'root': 'x' is 1e300, out of range: a figure's numbers are within -10000 and 10000")]
    [InlineData("""{ "bones": [ { "name": "root", "scaleY": -4e38 } ] }""", "bone 'root': 'scaleY' is -4e38, out of range")]
    [InlineData("""{ "height": 0, "bones": [ { "name": "root" } ] }""", "broken: 'height' must be above 0")]
    [InlineData("""{ "height": -1, "bones": [ { "name": "root" } ] }""", "broken: 'height' must be above 0")]
    [InlineData("""{ "height": 1e39, "bones": [ { "name": "root" } ] }""", "broken: 'height' is 1e39, out of range")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": { "default": { "s": { "a": { "type": "rect", "width": 1, "height": 1e20 } } } } }""", "attachment 'a': 'height' is 1e20, out of range")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [[0, 0], [0.5, 1e300]] } } } } }""", "animation 'a', bone 'root', 'rotate': 'key 1 value' is 1e300, out of range")]
    public void Broken_figures_fail_with_a_message_naming_the_record_and_field(string json, string fragment)
    {
        var ex = Assert.Throws<FigureFormatException>(() => SkeletonJson.Read(json, "broken"));
        // The name passed to Read leads the message, which tells the reader which figure failed.
        Assert.StartsWith("broken:", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Drawing_emits_each_visible_slot_in_order_and_mirrored_figures_keep_one_winding()
    {
        var sk = new Skeleton(TestFigures.Data());
        var list = new DrawList();
        // One unit is 100 pixels, y is flipped because pixels run downwards, and the skeleton's
        // origin lands at (540, 960). The torso is 1 unit wide and centred on x 0, so it spans 490
        // to 590.
        var toPixels = new Matrix3x2(100f, 0f, 0f, -100f, 540f, 960f);
        SkeletonDrawer.Draw(list, sk, toPixels, Color.White);
        Assert.Equal(2, list.count);
        var torso = list.commands[0];
        Assert.Equal(DrawCommandKind.Polygon, torso.Kind);
        var pts = list.points.Slice(torso.PointStart, torso.PointCount).ToArray();
        Assert.Equal(490f, pts.Min(p => p.X), 3);
        Assert.Equal(590f, pts.Max(p => p.X), 3);
        Assert.Equal(810f, pts.Min(p => p.Y), 3); // body centre at y 1 -> 860 px, half a unit up and down
        float area = Area(pts);

        // Cleared so that command 0 is the torso of the second drawing. The area was taken from a
        // copy of the points beforehand.
        list.Clear();
        // The mirror stands on the left, so it applies before the pixel mapping and flips the
        // figure about its own origin, at pixel x 540. A mirror alone would reverse the winding,
        // so equal signs show that the drawer makes up for it.
        SkeletonDrawer.Draw(list, sk, Matrix3x2.CreateScale(-1f, 1f) * toPixels, Color.White);
        var mirrored = list.points.Slice(list.commands[0].PointStart, list.commands[0].PointCount).ToArray();
        Assert.Equal(MathF.Sign(area), MathF.Sign(Area(mirrored)));
    }

    /// <summary>
    /// Shoelace sum over the closed outline, with j trailing i and starting at the last point so
    /// the closing edge counts. The result is twice the area, 20000 in size for a square of 100 by
    /// 100, and its sign gives the winding, which is what the test compares.
    /// </summary>
    static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a;
    }

    /// <summary>
    /// Brings an angle into 0 to 360; the % operator keeps the sign, so -120 needs the extra turn
    /// to become 240. The small slack leaves a rounding error such as -0.0005 near 0 instead of
    /// turning it into 359.9995.
    /// </summary>
    static float Norm(float deg)
    {
        deg %= 360f;
        if (deg < -0.001f) deg += 360f;
        return deg;
    }
}
