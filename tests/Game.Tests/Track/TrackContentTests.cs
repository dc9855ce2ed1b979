/*
 * Checks the track content at three levels: the tracks in the pack, the parser for a single track,
 * and the loading of a whole folder. Pack tracks are instantiated and measured against their
 * definitions; the parser is fed one good text and variants of it with a single fault each; and
 * chapters are matched to tracks that have enough slots for their blockers. TrackLibrary and
 * Resources.root are shared static state, so the loading tests swap the root for a temporary
 * folder and put it back afterwards.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class TrackContentTests
{
    public TrackContentTests()
    {
        Runtime.Reset(1);
        TrackLibrary.Load();
    }

    public static IEnumerable<object[]> Keys()
    {
        // xUnit reads member data before it constructs the test class, so the library has to be
        // loaded here as well as in the constructor.
        TrackLibrary.Load();
        foreach (var key in TrackLibrary.keys) yield return new object[] { key };
    }

    [Fact]
    public void The_pack_has_tracks() => Assert.True(TrackLibrary.keys.Count >= 12);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_track_is_a_closed_ring_around_the_base(string key)
    {
        var def = TrackLibrary.Get(key)!;
        var level = Objects.Instantiate(key, Vector3.Zero)!.GetComponent<Level>()!;
        Assert.Null(level.m_NodePath.Validate());
        float length = level.m_NodePath.GetLength();
        // The length from the definition alone must agree with that of the built path, since slot
        // distances are checked against the first when parsing and used on the second in the
        // level.
        Assert.Equal(def.GetLength(), length, 3);

        for (float d = 0f; d < length; d += 0.05f)
        {
            var p = level.m_NodePath.GetPosByDistance(d);
            Assert.True(new Vector2(p.X, p.Y).Length() > 4.5f, $"{key}: the track comes within 4.5 of the base at distance {d}: {p}");
        }
        // Around the base: the route's heading turns through one full turn.
        double turned = 0;
        var prev = level.m_NodePath.GetPosByDistance(0f);
        for (float d = 0.25f; d < length; d += 0.25f)
        {
            var p = level.m_NodePath.GetPosByDistance(d);
            // Adds the signed angle, seen from the base at the origin, between two successive
            // positions: the cross product goes in as sine and the dot product as cosine. A ring
            // around the base sums to one full turn, a ring beside it to about 0.
            turned += Math.Atan2(prev.X * p.Y - prev.Y * p.X, prev.X * p.X + prev.Y * p.Y);
            prev = p;
        }
        // Abs accepts both directions of travel. The last sample stops a little short of the
        // start, so the sum is compared to one decimal only.
        Assert.Equal(2 * Math.PI, Math.Abs(turned), 1);

        Assert.Equal(def.slots.Count, level.m_Slots.Count);
        // Below zero, so that a first slot at distance 0 passes the strict order check.
        float last = -1f;
        for (int i = 0; i < level.m_Slots.Count; i++)
        {
            var slot = level.m_Slots[i];
            // The full length is excluded because on a closed ring it is the same place as
            // distance 0.
            Assert.InRange(slot.m_PathDistance, 0f, length - 1e-4f);
            Assert.True(slot.m_PathDistance > last);
            Assert.True(slot.m_LockStepMod >= 1);
            last = slot.m_PathDistance;
            TrackFixture.AssertNear(level.m_NodePath.GetPosByDistance(slot.m_PathDistance), slot.transform.position, 1e-3f);
        }
        TrackFixture.AssertNear(level.m_NodePath.m_Path[0].transform.position, level.GetEntryPos());
    }

    /// <summary>
    /// The base text for the faulty variants below. Its second link is curved and its second slot
    /// sets a lock step, so that there is a field of each kind to break.
    /// </summary>
    const string Good = """
        { "key": "T", "nodes": [[0,-6],[6,0],[0,6],[-6,0]],
          "links": [{"type":"Straight"},{"type":"Bezier","control":[6,6]},{"type":"Straight"},{"type":"Straight"}],
          "slots": [{"pathDistance": 0}, {"pathDistance": 10, "lockStepMod": 3}] }
        """;

    [Fact]
    public void A_good_track_reads()
    {
        var def = TrackDefinition.Parse(Good, "tracks/t.json");
        Assert.Equal(2, def.slots.Count);
        Assert.Equal(3, def.slots[1].lockStepMod);
        // Each straight side is the square root of 72, about 8.49, and the curve is longer than
        // the 8.49 between its ends, so the total is above 33.9. Distance 10 therefore fits and 99
        // does not.
        Assert.True(def.GetLength() > 30f);
    }

    /// <summary>
    /// Each case swaps one piece of Good and names part of the expected message. The case without
    /// length puts the four nodes on (6, 6) because the curve's control point is there too;
    /// elsewhere the curve would still have a length.
    /// </summary>
    [Theory]
    [InlineData("\"pathDistance\": 10,", "\"pathDistance\": 99,", "slot 1: field 'pathDistance' 99 is outside [0,")]
    [InlineData("\"pathDistance\": 0}", "\"pathDistance\": -1}", "slot 0: field 'pathDistance' -1 is outside")]
    [InlineData("\"pathDistance\": 10,", "\"pathDistance\": 0,", "slot 1: field 'pathDistance' 0 is not after the slot before it")]
    [InlineData("\"lockStepMod\": 3", "\"lockStepMod\": 0", "slot 1: field 'lockStepMod' must be at least 1")]
    [InlineData("{\"type\":\"Bezier\",\"control\":[6,6]}", "{\"type\":\"Bezier\"}", "link 1: field 'control'")]
    [InlineData("{\"type\":\"Bezier\",\"control\":[6,6]}", "{\"type\":\"Curve\"}", "link 1: field 'type' must be Bezier, Straight or Teleport")]
    [InlineData(",{\"type\":\"Straight\"}]", "]", "field 'links' needs one link per node")]
    [InlineData("[[0,-6],[6,0],[0,6],[-6,0]]", "[[6,6],[6,6],[6,6],[6,6]]", "the track has no length")]
    [InlineData("\"key\": \"T\",", "", "field 'key' is missing")]
    [InlineData("\"slots\"", "\"slotz\"", "tracks/t.json")]
    // Numbers past any sense (or past a float's range, which read as an infinity) are refused too.
    [InlineData("[[0,-6],[6,0]", "[[0,-6e39],[6,0]", "node 0: a node is two numbers [x, y] within -1000 and 1000")]
    [InlineData("\"control\":[6,6]", "\"control\":[6,1e5]", "link 1: field 'control' of a Bezier link is two numbers")]
    [InlineData("\"lockStepMod\": 3", "\"lockStepMod\": 2147483647", "slot 1: field 'lockStepMod' must be at most 1000")]
    [InlineData("\"pathDistance\": 0}", "\"pathDistance\": 0, \"triggerDelay\": 1e30}", "slot 0: field 'triggerDelay' must be 0 or more and at most 60")]
    [InlineData("\"key\": \"T\",", "\"key\": \"T\", \"previewScale\": 0,", "field 'previewScale' must be above 0")]
    public void A_bad_track_is_refused_with_the_file_and_field(string from, string to, string message)
    {
        // Replace returns the text unchanged when it finds nothing, so a case that no longer
        // matches Good is reported here rather than as a missing exception.
        Assert.Contains(from, Good);
        var ex = Assert.Throws<InvalidDataException>(() => TrackDefinition.Parse(Good.Replace(from, to), "tracks/t.json"));
        Assert.Contains(message, ex.Message);
        Assert.StartsWith("tracks/t.json", ex.Message);
    }
}

public class ChapterTrackTests
{
    [Fact]
    public void Every_chapter_of_the_pack_has_a_track_with_room_for_its_blockers()
    {
        var db = ContentDatabase.Load();
        TrackLibrary.Load();
        var campaign = db.GetCampaign()!;
        var levels = campaign.m_MainLevels.Concat(campaign.m_LoopLevels).ToList();
        // Without levels the loop below would pass without checking anything.
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            var track = TrackLibrary.Get(level.m_LevelPrefab);
            Assert.True(track is not null, $"{level.m_Key}: no track '{level.m_LevelPrefab}'");
            // Never-neighbour blockers need two slots each.
            Assert.True(track!.slots.Count >= 2 * level.m_SlotBlockers.Count, $"{level.m_Key}: {level.m_SlotBlockers.Count} blockers on {track.slots.Count} slots");
        }
    }
}

public class TrackLoadTests
{
    /// <summary>
    /// The tests replace KEY with a track name. Replace minds upper and lower case, so the "key"
    /// field name stays as it is.
    /// </summary>
    const string Track = """
        { "key": "KEY", "nodes": [[0,-6],[6,0],[0,6],[-6,0]],
          "links": [{"type":"Straight"},{"type":"Straight"},{"type":"Straight"},{"type":"Straight"}],
          "slots": [{"pathDistance": 1}] }
        """;

    /// <summary>
    /// Runs the check with Resources.root set to a temporary folder whose tracks folder holds the
    /// given files. The library itself is not reloaded here: the check calls Load, so it can still
    /// see what was loaded before.
    /// </summary>
    static void WithContent(Dictionary<string, string> files, Action check)
    {
        string previous = Resources.root;
        string dir = Path.Combine(Path.GetTempPath(), "wendhold-tracks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "tracks"));
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, "tracks", name), text);
        Resources.root = dir;
        try { check(); }
        finally
        {
            // The root has to be restored before Load, so that the library is filled from the
            // usual content again for later tests. This also runs when the check fails.
            Resources.root = previous;
            TrackLibrary.Load();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Two_files_with_one_key_are_refused_and_nothing_changes()
    {
        TrackLibrary.Load();
        // The refused load must leave the earlier library in place, so the count is taken before
        // the root changes and compared after the exception.
        int before = TrackLibrary.keys.Count;
        WithContent(new() { ["a.json"] = Track.Replace("KEY", "Same"), ["b.json"] = Track.Replace("KEY", "Same") }, () =>
        {
            var ex = Assert.Throws<InvalidDataException>(TrackLibrary.Load);
            // The message blames b.json and names a.json as the earlier one, so the files have to
            // be read in name order.
            Assert.Contains("tracks/b.json: track 'Same' is also defined in tracks/a.json", ex.Message);
            Assert.Equal(before, TrackLibrary.keys.Count);
        });
    }

    [Fact]
    public void A_broken_file_is_named()
    {
        // The first file is valid and the second breaks off after its key, so the error has to
        // name the file that failed and not just the folder.
        WithContent(new() { ["ok.json"] = Track.Replace("KEY", "Ok"), ["zz.json"] = "{ \"key\": " }, () =>
        {
            var ex = Assert.Throws<InvalidDataException>(TrackLibrary.Load);
            Assert.StartsWith("tracks/zz.json", ex.Message);
        });
    }
}
