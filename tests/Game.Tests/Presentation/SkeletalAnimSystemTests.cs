/*
 * Checks that SkeletalAnimSystem plays, queues, clears and skins skeleton figures, and that its
 * bone positions and rotations agree with the figure's transform. Each test resets the runtime
 * before making an object, builds a figure from the one JSON sample, then drives the static system
 * and reads the outcome off the track entry, the skeleton or the log. Where time matters the test
 * steps the frames itself, so a duration is the frame count times the step.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game.Tests.Presentation;

public class SkeletalAnimSystemTests
{
    /// <summary>
    /// In figure space the setup pose puts body at (0, 1), hand at (0 + 0.5, 1 + 0) = (0.5, 1)
    /// turned by 30 degrees, and aim at (1, 0). Expected numbers below derive from these offsets,
    /// the one-second durations and the hit at 0.5, so a value changed here has to be carried into
    /// the assertions.
    /// </summary>
    const string Json = """
    {
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 },
                 { "name": "hand", "parent": "body", "x": 0.5, "rotation": 30 }, { "name": "aim", "parent": "root", "x": 1 } ],
      "slots": [ { "name": "body", "bone": "body", "attachment": "torso" } ],
      "skins": { "default": { "body": { "torso": { "type": "rect", "width": 1, "height": 1 } } },
                 "red": { "body": { "torso": { "type": "rect", "width": 1, "height": 1, "color": "#ff0000" } } } },
      "events": { "hit": {} },
      "animations": {
        "idle": { "duration": 1, "bones": { "body": { "rotate": [[0, 0], [1, 0]] } } },
        "attack": { "duration": 1, "bones": { "hand": { "rotate": [[0, 0], [1, 60]] } }, "events": [[0.5, "hit"]] },
        "flash": { "duration": 1, "slots": { "body": { "color": [[0, "#00ff00"]] } } }
      }
    }
    """;

    /// <summary>
    /// The data goes straight to the player, which leaves skeleton and state usable before a frame
    /// has run; several tests rely on that. A scaleX of -1 mirrors the figure about its own
    /// vertical axis.
    /// </summary>
    static WorldSkeleton Figure(Vector3 at, float scaleX = 1f)
    {
        var data = SkeletonJson.Read(Json, "unit-figure");
        var go = new GameObject("figure");
        go.transform.position = at;
        go.transform.localScale = new Vector3(scaleX, 1f, 1f);
        var sk = go.AddComponent<WorldSkeleton>();
        sk.player.SetSkeletonData(data);
        return sk;
    }

    [Fact]
    public void A_record_with_time_scale_two_plays_at_double_speed_and_its_length_is_halved()
    {
        Runtime.Reset(1);
        var sk = Figure(Vector3.Zero);
        var attack = new SkeletalAnimRef("attack", 2f);
        // The one-second clip at speed 2 takes 1 / 2 = 0.5 s of real time. Track time counts
        // animation seconds instead, so the 0.25 s of frames below bring it to 0.25 * 2 = 0.5.
        Assert.Equal(0.5f, SkeletalAnimSystem.GetAnimLength(sk, attack), 5);
        var entry = SkeletalAnimSystem.PlayAnim(sk, attack, 0, false)!;
        int hits = 0;
        entry.onEvent += (_, e) => { if (e.data.name == "hit") hits++; };
        for (int i = 0; i < 15; i++) Runtime.Frame(1f / 60f); // 0.25 s: the hit at 0.5 of animation time
        Assert.Equal(1, hits);
        Assert.Equal(0.5f, entry.trackTime, 3);
    }

    [Fact]
    public void Missing_figures_records_and_names_do_nothing_and_a_missing_animation_logs_once()
    {
        Runtime.Reset(1);
        var sk = Figure(Vector3.Zero);
        // This entry is the witness for the refused calls: a call that touched track 0 would
        // replace it, and Assert.Same would fail.
        var idle = SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef("idle"), 0, true);
        Assert.NotNull(idle);

        Assert.Null(SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef(""), 0, true));
        Assert.Null(SkeletalAnimSystem.PlayAnim(sk, null, 0, true));
        // PlayAnim is also called with a ScreenSkeleton further down, so the cast gives the null a
        // definite figure type.
        Assert.Null(SkeletalAnimSystem.PlayAnim((WorldSkeleton?)null, new SkeletalAnimRef("idle"), 0, true));
        Assert.Null(SkeletalAnimSystem.QueueAnim(null, new SkeletalAnimRef("idle"), 0, true, 0f));
        Assert.Null(SkeletalAnimSystem.QueueEmptyAnim(null, 0, 0f));
        Assert.Equal(0f, SkeletalAnimSystem.GetAnimLength(null, new SkeletalAnimRef("idle")));
        Assert.Equal(0f, SkeletalAnimSystem.GetAnimLength(sk, new SkeletalAnimRef("")));
        SkeletalAnimSystem.ClearTracks(null);
        SkeletalAnimSystem.SetSkin(null, new SkeletalSkinRef("red"));
        Assert.Same(idle, sk.state!.GetCurrent(0)); // the track is as it was

        using var log = Log.StartCapture();
        // In three rounds 'dance' is asked for six times, by PlayAnim and by GetAnimLength, yet
        // one message is expected. Both calls therefore have to share the record of what was
        // already reported.
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef("dance"), 0, true));
            Assert.Equal(0f, SkeletalAnimSystem.GetAnimLength(sk, new SkeletalAnimRef("dance")));
            Assert.Equal(Vector3.Zero, SkeletalAnimSystem.GetBonePosition(sk, "tail", true));
            SkeletalAnimSystem.SetSkin(sk, new SkeletalSkinRef("blue"));
        }
        Assert.Equal(1, log.Count("Figure 'unit-figure' has no animation 'dance'"));
        Assert.Equal(1, log.Count("Figure 'unit-figure' has no bone 'tail'"));
        Assert.Equal(1, log.Count("Figure 'unit-figure' has no skin 'blue'"));
        Assert.Same(idle, sk.state.GetCurrent(0));

        Objects.Destroy(sk.gameObject);
        // The C# reference is still non-null after the destroy, so a plain null check would not be
        // enough to give null here.
        Assert.Null(SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef("idle"), 0, true));
    }

    [Fact]
    public void Queued_animation_and_empty_animation_follow_in_order_and_the_empty_one_mixes_over_a_fifth_of_a_second()
    {
        Runtime.Reset(1);
        var sk = Figure(Vector3.Zero);
        SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef("attack"), 1, false);
        // At half speed the one-second idle takes 2 s on the track.
        var idle = SkeletalAnimSystem.QueueAnim(sk, new SkeletalAnimRef("idle", 0.5f), 1, false, 0f)!;
        var empty = SkeletalAnimSystem.QueueEmptyAnim(sk, 1, 0f)!;
        Assert.Equal(0.5f, idle.timeScale);
        Assert.Equal(0.2f, empty.mixDuration, 5);
        Assert.True(empty.isEmpty);
        var order = new List<string>();
        idle.onStart += _ => order.Add("idle");
        empty.onStart += _ => order.Add("empty");
        // The 180 frames make 3 s, which attack (1 s) and idle (2 s) fill by themselves. The track
        // can be empty at the end only if neighbouring entries overlap, leaving room for the 0.2 s
        // mix.
        for (int i = 0; i < 60 * 3; i++) Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "idle", "empty" }, order);
        Assert.Null(sk.state!.GetCurrent(1));
        // Attack had turned the hand away from its setup angle; 30 shows that the empty animation
        // mixed it back.
        Assert.Equal(30f, sk.skeleton!.FindBone("hand")!.rotation, 3);
    }

    [Fact]
    public void Set_skin_resets_the_slots_to_the_setup_pose()
    {
        Runtime.Reset(1);
        var sk = Figure(Vector3.Zero);
        SkeletalAnimSystem.PlayAnim(sk, new SkeletalAnimRef("flash"), 0, true);
        Runtime.Frame(0.1f);
        // The slot is fetched once and read again after SetSkin, so the reset has to happen on the
        // same slot object.
        var slot = sk.skeleton!.FindSlot("body")!;
        Assert.Equal(0f, slot.color.r);
        SkeletalAnimSystem.ClearTracks(sk);
        SkeletalAnimSystem.SetSkin(sk, new SkeletalSkinRef("red"));
        // Two colours are involved: the slot's own, which flash had turned green and which returns
        // to the setup value, and the attachment's, which is red because the torso now comes from
        // the red skin.
        Assert.Equal(1f, slot.color.r);
        Assert.Equal(0f, slot.attachment!.color.g);
    }

    [Fact]
    public void Bone_positions_convert_through_the_figure_transform_and_set_position_round_trips()
    {
        Runtime.Reset(1);
        var sk = Figure(new Vector3(3f, 2f, 0f), scaleX: -1f);
        // With false the position is in figure space, not relative to the parent bone, which would
        // give (0.5, 0). The world position applies scale and then offset: 3 + 0.5 * -1 = 2.5 and
        // 2 + 1 = 3.
        Assert.Equal(new Vector3(0.5f, 1f, 0f), SkeletalAnimSystem.GetBonePosition(sk, "hand", false));
        var world = SkeletalAnimSystem.GetBonePosition(sk, "hand", true);
        Assert.Equal(2.5f, world.X, 4);
        Assert.Equal(3f, world.Y, 4);
        Assert.Equal(30f, SkeletalAnimSystem.GetBoneRotation(sk, "hand"), 3);
        // X and Y hold the angles of the bone's two axes, 90 degrees apart. They stay at 30 and
        // 120 on this mirrored figure, so its flip is not part of them.
        Assert.Equal(30f, SkeletalAnimSystem.GetWorldBoneRotation(sk, "hand").X, 3);
        Assert.Equal(120f, SkeletalAnimSystem.GetWorldBoneRotation(sk, "hand").Y, 3);

        var target = new Vector3(1f, 4f, 0f);
        // The world target (1, 4) becomes (1 - 3) / -1 = 2 and 4 - 2 = 2 in figure space. The hand
        // below also tests a parent offset: body sits at (0, 1), so (-1, 2) is (-1, 1) from it.
        SkeletalAnimSystem.SetBonePosition(sk, "aim", true, target);
        var back = SkeletalAnimSystem.GetBonePosition(sk, "aim", true);
        Assert.Equal(target.X, back.X, 4);
        Assert.Equal(target.Y, back.Y, 4);
        SkeletalAnimSystem.SetBonePosition(sk, "hand", false, new Vector3(-1f, 2f, 0f));
        Assert.Equal(new Vector3(-1f, 2f, 0f), SkeletalAnimSystem.GetBonePosition(sk, "hand", false));
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(-1f, -30f)] // the mirrored figure's follower turns the opposite way to the bone
    public void A_follower_sits_on_its_bone_late_in_the_frame(float scaleX, float expected)
    {
        Runtime.Reset(1);
        var sk = Figure(new Vector3(1f, 0f, 0f), scaleX);
        var go = new GameObject("weapon");
        go.transform.SetParent(sk.transform, false);
        var follow = go.AddComponent<SkeletalFollow>();
        follow.m_Skeleton = sk;
        follow.m_BoneName = "hand";
        // The follower gets its place during this frame: the hand is at x 1 + 0.5 = 1.5, or 1 -
        // 0.5 = 0.5 when mirrored, and at y 1.
        Runtime.Frame(1f / 60f);
        var bonePos = SkeletalAnimSystem.GetBonePosition(sk, "hand", true);
        Assert.Equal(bonePos.X, go.transform.position.X, 4);
        Assert.Equal(bonePos.Y, go.transform.position.Y, 4);
        Assert.Equal(expected, go.transform.rotation, 3);
    }

    [Fact]
    public void Swapping_a_screen_figure_keeps_no_animation_and_uses_the_skin()
    {
        Runtime.Reset(1);
        var go = new GameObject("panel figure");
        var screen = go.AddComponent<ScreenSkeleton>();
        var data = SkeletonJson.Read(Json, "unit-figure");
        screen.player.SetSkeletonData(data);
        SkeletalAnimSystem.PlayAnim(screen, new SkeletalAnimRef("attack"), 0, true);
        int redraws = screen.player.redrawCount;
        // The same data is passed in again, so the running attack must be dropped even when
        // nothing about the figure differs. Skeleton and skin both change, but a single redraw is
        // expected.
        SkeletalAnimSystem.SwapSkeleton(screen, data, "red");
        Assert.Null(screen.state!.GetCurrent(0));
        Assert.Equal("red", screen.skeleton!.skin!.name);
        Assert.Equal(redraws + 1, screen.player.redrawCount);
        // A null skin name falls back to the default skin instead of keeping the red one.
        SkeletalAnimSystem.SwapSkeleton(screen, data, null);
        Assert.Equal("default", screen.skeleton!.skin!.name);
    }
}
