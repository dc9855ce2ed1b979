using System.Globalization;
using Wendhold.Engine.Animation;

namespace Wendhold.Engine.Tests.Animation;

/// <summary>
/// A skeleton works its bones' world transforms out when they are first read after an update: what is read must be,
/// to the bit, what the update would have given at once, whatever changes the pose, the placement or a mix before the read.
/// </summary>
public class SkeletonWorldTests
{
    const string Json = """
    {
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1, "rotation": 5 },
                 { "name": "arm", "parent": "body", "x": 0.5, "rotation": 12 }, { "name": "hand", "parent": "arm", "y": -1 },
                 { "name": "aim", "parent": "root", "x": 3, "y": 1 } ],
      "aims": [ { "name": "aim", "bone": "arm", "target": "aim", "mix": 0.6, "axis": -90 } ]
    }
    """;

    static Skeleton Posed()
    {
        var sk = new Skeleton(SkeletonJson.Read(Json, "world"));
        var body = sk.FindBone("body")!;
        body.rotation = 17.25f;
        body.x = 0.3f;
        body.scaleX = 1.1f;
        sk.FindBone("arm")!.rotation = -33.5f;
        sk.FindBone("aim")!.y = 2.4f;
        sk.x = 0.75f;
        sk.scaleX = -1f;
        return sk;
    }

    static string World(Skeleton _Skeleton)
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        return string.Join(" | ", _Skeleton.bones.Select(b =>
            $"{b.name} {F(b.worldX)} {F(b.worldY)} {F(b.a)} {F(b.b)} {F(b.c)} {F(b.d)}"));
    }

    public static TheoryData<string> Changes => new()
    {
        "bone x", "bone y", "bone rotation", "bone scaleX", "bone scaleY", "bone setup pose",
        "skeleton x", "skeleton y", "skeleton scaleX", "skeleton scaleY", "aim mix", "bones setup pose", "setup pose",
    };

    static void Change(Skeleton _Skeleton, string _Change)
    {
        var arm = _Skeleton.FindBone("arm")!;
        switch (_Change)
        {
            case "bone x": arm.x = 2f; break;
            case "bone y": arm.y = -0.7f; break;
            case "bone rotation": arm.rotation = 80f; break;
            case "bone scaleX": arm.scaleX = 0.5f; break;
            case "bone scaleY": arm.scaleY = 1.75f; break;
            case "bone setup pose": _Skeleton.FindBone("body")!.SetToSetupPose(); break;
            case "skeleton x": _Skeleton.x = -4f; break;
            case "skeleton y": _Skeleton.y = 1.5f; break;
            case "skeleton scaleX": _Skeleton.scaleX = 2f; break;
            case "skeleton scaleY": _Skeleton.scaleY = -0.5f; break;
            case "aim mix": _Skeleton.SetAimMix(0, 0.2f); break;
            case "bones setup pose": _Skeleton.SetBonesToSetupPose(); break;
            case "setup pose": _Skeleton.SetToSetupPose(); break;
            default: throw new ArgumentException(_Change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_before_the_first_read_leaves_what_is_read_as_the_update_gave_it(string _Change)
    {
        // At once: the world read straight after the update, then the change.
        var eager = Posed();
        eager.UpdateWorldTransform();
        string atUpdate = World(eager);
        Change(eager, _Change);
        Assert.Equal(atUpdate, World(eager));

        // Read only after the change: the same, to the bit.
        var later = Posed();
        later.UpdateWorldTransform();
        Change(later, _Change);
        Assert.Equal(atUpdate, World(later));

        // And the change does count from the next update (so the read above did not just miss a change of nothing).
        later.UpdateWorldTransform();
        Assert.NotEqual(atUpdate, World(later));
    }

    [Fact]
    public void Two_updates_without_a_read_give_the_world_of_the_second_pose_and_a_restart_the_setup_pose()
    {
        var sk = Posed();
        sk.UpdateWorldTransform();
        sk.FindBone("arm")!.rotation = 40f;
        sk.UpdateWorldTransform();
        var fresh = Posed();
        fresh.FindBone("arm")!.rotation = 40f;
        fresh.UpdateWorldTransform();
        Assert.Equal(World(fresh), World(sk));

        sk.UpdateWorldTransform();
        sk.Restart();
        Assert.Equal(World(new Skeleton(SkeletonJson.Read(Json, "world"))), World(sk));
    }

    [Fact]
    public void The_events_of_a_figure_s_update_read_the_last_pose_s_world_and_the_frame_after_the_new_one()
    {
        // The figure's own update and a skeleton updated, posed and read at once each step: the same values throughout,
        // in the attack's event (sent before the new pose is applied) and after each step.
        var player = new SkeletonPlayer();
        player.SetSkeletonData(TestFigures.Data());
        var (skeleton, state) = TestFigures.Build();
        var seen = new List<string>();
        var expected = new List<string>();
        player.state!.SetAnimation(0, "attack", true)!.onEvent += (_, _) => seen.Add("event " + World(player.skeleton!));
        state.SetAnimation(0, "attack", true)!.onEvent += (_, _) => expected.Add("event " + World(skeleton));
        for (int i = 0; i < 40; i++)
        {
            player.Update(0.05f);
            TestFigures.Step(state, skeleton, 0.05f);
            expected.Add(World(skeleton));
            if (i % 3 == 0) seen.Add(World(player.skeleton!));
            else expected.RemoveAt(expected.Count - 1);
        }
        Assert.Contains(seen, s => s.StartsWith("event "));
        Assert.Equal(expected, seen);
    }

    static string Pose(Skeleton _Skeleton)
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        var bones = _Skeleton.bones.Select(b => $"{b.name} {F(b.x)} {F(b.y)} {F(b.rotation)} {F(b.scaleX)} {F(b.scaleY)}");
        var slots = _Skeleton.slots.Select(s => $"{s.name} {s.color} {s.attachment?.name ?? "-"}");
        return string.Join(" | ", bones.Concat(slots));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_figure_s_pose_left_to_its_first_read_is_the_pose_its_update_would_have_applied(int _Seed)
    {
        // The figure's update against a state applied to its skeleton at once, under the same plays, mixes, queues,
        // fades and clears on two tracks; the figure is read now and then (in an event, between frames), the other
        // after every step.
        var player = new SkeletonPlayer();
        player.SetSkeletonData(TestFigures.Data());
        var (skeleton, state) = TestFigures.Build();
        player.state!.data.defaultMix = state.data.defaultMix = 0.15f;
        string[] names = { "idle", "attack", "walk", "raise", "blink" };
        var rng = new Random(_Seed);
        var seen = new List<string>();
        var expected = new List<string>();
        int deferred = 0;
        for (int step = 0; step < 400; step++)
        {
            int track = rng.Next(2);
            string anim = names[rng.Next(names.Length)];
            bool loop = rng.Next(2) == 0;
            switch (rng.Next(12))
            {
                case 0:
                    Hook(player.state!.SetAnimation(track, anim, loop)!, player.skeleton!, seen);
                    Hook(state.SetAnimation(track, anim, loop)!, skeleton, expected);
                    break;
                case 1:
                    player.state!.AddAnimation(track, anim, loop, 0f);
                    state.AddAnimation(track, anim, loop, 0f);
                    break;
                case 2:
                    player.state!.SetEmptyAnimation(track, 0.1f);
                    state.SetEmptyAnimation(track, 0.1f);
                    break;
                case 3:
                    player.state!.ClearTrack(track);
                    state.ClearTrack(track);
                    break;
                case 4:
                    // An entry that leaves its track by its end time, without a mix.
                    player.state!.SetAnimation(track, anim, false)!.trackEnd = 0.2f;
                    state.SetAnimation(track, anim, false)!.trackEnd = 0.2f;
                    break;
            }
            player.Update(1f / 60f);
            if (player.skeleton!.posePending) deferred++;
            TestFigures.Step(state, skeleton, 1f / 60f);
            string eager = Pose(skeleton) + " / " + World(skeleton);
            if (rng.Next(3) == 0)
            {
                seen.Add(Pose(player.skeleton!) + " / " + World(player.skeleton!));
                expected.Add(eager);
            }
        }
        Assert.True(deferred > 50, $"{deferred} poses left to a read");
        Assert.Equal(expected, seen);
    }

    /// <summary>The entry's events read the whole figure.</summary>
    static void Hook(TrackEntry _Entry, Skeleton _Skeleton, List<string> _Into)
        => _Entry.onEvent += (_, e) => _Into.Add(e.data.name + " " + Pose(_Skeleton) + " / " + World(_Skeleton));
}
