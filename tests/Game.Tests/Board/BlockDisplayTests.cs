/*
 * Checks on a placed block that setting its merge level changes text, frame, background and crown
 * together, and that a move of zero duration is over after one host step. Both tests use a
 * BoardWorld, whose Start returns the world itself, so the using declaration disposes it.
 */
namespace Wendhold.Game.Tests.Board;

/// <summary>What a block shows of its merge level, and its glide with no duration.</summary>
public class BlockDisplayTests
{
    [Theory]
    [InlineData(0, "Lv1")]
    [InlineData(2, "Lv3")]
    [InlineData(3, "Lv4")]
    public void A_merge_level_shows_its_tag_its_own_frame_and_from_level_3_the_crown(int level, string tag)
    {
        var kind = BoardWorld.Kind("A", 5, type: BlockType.OFFENSIVE);
        using var w = new BoardWorld().Start(0, kind);
        var block = w.Place(kind, 0);
        block.SetMergeLevel(level);
        Assert.Equal(tag, block.m_LevelText!.text);
        // Exactly the container at the level's index may be active; a frame left on from another
        // level fails here.
        for (int i = 0; i < block.m_LevelContainers.Count; i++) Assert.Equal(i == level, block.m_LevelContainers[i].activeSelf);
        // Levels count from 0, so the crown first shows at "Lv4".
        Assert.Equal(level > 2, block.m_LastLevelContainer!.activeSelf);
        Assert.Equal(BlockArt.BackgroundSprite(BlockType.OFFENSIVE, level), block.m_Background!.spriteName);
    }

    [Fact]
    public void A_glide_of_no_duration_lands_at_once_and_gives_the_collider_back()
    {
        var kind = BoardWorld.Kind("A", 5);
        using var w = new BoardWorld().Start(0, kind);
        var block = w.Place(kind, 0);
        var to = w.level.GetSlots()[3].transform.position;
        block.MoveTo(to, 0f, null);
        w.host.Step();
        Assert.Equal(to, block.transform.position);
        Assert.False(block.IsMoving());
        Assert.All(block.m_Colliders, c => Assert.True(c.enabled));
    }
}
