/*
 * Checks that an aim constraint turns a bone towards a target bone in skeleton space. Each test
 * reads a small figure from JSON, moves the target, calls UpdateWorldTransform and reads the world
 * values; without that call they would still show the earlier pose. Variants of the figure are
 * made by replacing text in the JSON, so its spelling and spacing matter to the tests.
 */
using System.Numerics;
using Wendhold.Engine.Animation;

namespace Wendhold.Engine.Tests.Animation;

public class AimConstraintTests
{
    /// <summary>
    /// In the setup pose the shoulder is at (0.5, 1) and the hand one unit below it at (0.5, 0).
    /// The axis of -90 degrees makes the arm's -y side, where the hand hangs, the side that points
    /// at the target.
    /// </summary>
    const string Json = """
    {
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1, "scaleX": 1 },
                 { "name": "arm", "parent": "body", "x": 0.5 }, { "name": "hand", "parent": "arm", "y": -1 },
                 { "name": "aim", "parent": "root", "x": 3, "y": 1 } ],
      "aims": [ { "name": "aim", "bone": "arm", "target": "aim", "mix": 1, "axis": -90 } ]
    }
    """;

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a mirrored body aims the same way in skeleton space
    public void The_bone_points_its_axis_at_the_target_and_carries_its_children_without_changing_the_pose(float bodyScaleX)
    {
        var sk = new Skeleton(SkeletonJson.Read(Json.Replace("\"scaleX\": 1", $"\"scaleX\": {bodyScaleX}"), "aimer"));
        var arm = sk.FindBone("arm")!;
        var hand = sk.FindBone("hand")!;
        var target = sk.FindBone("aim")!;
        target.x = arm.worldX;
        target.y = -3f; // straight below the shoulder
        sk.UpdateWorldTransform();
        Assert.Equal(arm.worldX, hand.worldX, 4);
        Assert.Equal(0f, hand.worldY, 4);

        // The target goes out on the side the body faces. Mirrored, the shoulder is at x -0.5, the
        // target at -5.5 and the hand must land at -1.5.
        target.x = arm.worldX + 5f * bodyScaleX;
        target.y = arm.worldY;
        sk.UpdateWorldTransform();
        // The arm hangs along its -y axis; aimed sideways the hand is one unit out at shoulder height.
        Assert.Equal(arm.worldX + bodyScaleX, hand.worldX, 4);
        Assert.Equal(arm.worldY, hand.worldY, 4);
        Assert.Equal(0f, arm.rotation); // the local pose is left for the animations
    }

    [Fact]
    public void The_mix_blends_between_the_pose_and_the_aim_and_broken_aims_are_refused()
    {
        var sk = new Skeleton(SkeletonJson.Read(Json, "aimer"));
        var arm = sk.FindBone("arm")!;
        var target = sk.FindBone("aim")!;
        target.x = arm.worldX + 5f;
        target.y = arm.worldY;
        // The first argument is the aim's place in the "aims" list.
        sk.SetAimMix(0, 0.5f);
        sk.UpdateWorldTransform();
        Assert.Equal(45f, arm.worldRotationX, 3); // half of the 90 degrees to the aim
        sk.SetAimMix(0, 0f);
        sk.UpdateWorldTransform();
        Assert.Equal(0f, arm.worldRotationX, 3);

        // The hand is a child of the arm, so aiming the arm at it would move the target with each
        // turn; the reader refuses such a figure.
        var ex = Assert.Throws<FigureFormatException>(() => SkeletonJson.Read(Json.Replace("\"target\": \"aim\"", "\"target\": \"hand\""), "bad"));
        Assert.Contains("hangs below the bone 'arm'", ex.Message);
        ex = Assert.Throws<FigureFormatException>(() => SkeletonJson.Read(Json.Replace("\"mix\": 1", "\"mix\": 2"), "bad"));
        Assert.Contains("aim 'aim': 'mix' must be within 0 and 1", ex.Message);
    }
}
