/*
 * Checks how a level hands lock counts to its slots, how a slot turns a count into a picture, and
 * how the bonus glow and its floating text behave. The lock tests build a level by name, call
 * InitSlots, then read each slot's fields. Expected locks come from SlotBlockers.Choose, so these
 * tests check that its choice is applied, not which slots it picks. The feedback test needs more
 * of the scene: a camera, a feedback view that is shown, and a GameWorld disposed after the test.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public class LevelTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each theory row starts from a reset
    /// runtime and a freshly loaded library.
    /// </summary>
    public LevelTests()
    {
        Runtime.Reset(1);
        TrackLibrary.Load();
    }

    /// <summary>
    /// The index is floor((lockCount - 1) / stepMod), held between 0 and steps - 1. A count of 3
    /// with a step of 2 gives 1, while 4 with a step of 1 gives 3, which is held to 2. With no
    /// steps the result is -1, so a caller must not index with it.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 0)]
    [InlineData(2, 2, 3, 0)]
    [InlineData(3, 2, 3, 1)]
    [InlineData(5, 2, 3, 2)]
    [InlineData(40, 2, 3, 2)]  // clamped to the last picture
    [InlineData(0, 2, 3, 0)]   // floor(-0.5) is -1, clamped to the first
    [InlineData(4, 1, 3, 2)]
    [InlineData(7, 4, 1, 0)]
    [InlineData(3, 2, 0, -1)]  // no pictures
    public void Lock_picture_step(int lockCount, int stepMod, int steps, int expected)
        => Assert.Equal(expected, Slot.GetLockStepIndex(lockCount, stepMod, steps));

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void Blockers_lock_the_chapters_slots_with_their_counts(int chapter)
    {
        var level = Objects.Instantiate("Level_Ring4", Vector3.Zero)!.GetComponent<Level>()!;
        var expected = new List<int>();
        // The order of the result matters: the slot at position b of the list takes the count at
        // position b. A choice of 4, 0, 2 would give slot 4 the count 2, slot 0 the count 5 and
        // slot 2 the count 7.
        SlotBlockers.Choose(chapter, level.m_Slots.Count, 3, expected);
        level.m_Slots[0].Init(true, 9); // cleared by the level's init
        level.InitSlots(chapter, new[] { 2, 5, 7 });

        for (int i = 0; i < level.m_Slots.Count; i++)
        {
            var slot = level.m_Slots[i];
            // IndexOf gives -1 for a slot that was not chosen, which must then be unlocked with a
            // count of 0.
            int b = expected.IndexOf(i);
            Assert.Equal(b >= 0, slot.m_IsLocked);
            Assert.Equal(b >= 0 ? new[] { 2, 5, 7 }[b] : 0, slot.m_LockCount);
            Assert.Equal(b >= 0, slot.m_LockContainer!.activeSelf);
            Assert.False(slot.m_InGameLockContainer!.activeSelf);
            // The picture is looked up only for locked slots, and must be the very sprite held in
            // the slot's list.
            if (b >= 0)
                Assert.Same(slot.m_LockSteps[Slot.GetLockStepIndex(slot.m_LockCount, slot.m_LockStepMod, slot.m_LockSteps.Count)], slot.m_LockIcon!.sprite);
        }
    }

    [Fact]
    public void No_blockers_leaves_every_slot_free()
    {
        var level = Objects.Instantiate("Level_Ring1", Vector3.Zero)!.GetComponent<Level>()!;
        level.InitSlots(5, null);
        Assert.All(level.m_Slots, s => Assert.False(s.m_IsLocked));
        // An empty array must act like null, here on a level that has already been initialised
        // once.
        level.InitSlots(5, Array.Empty<int>());
        Assert.All(level.m_Slots, s => Assert.False(s.m_IsLocked));
    }

    [Fact]
    public void Bonus_glow_shows_while_bonus_triggers_remain()
    {
        // The glow follows a count, not a flag: after two adds, the first remove must leave it on
        // and only the second turns it off.
        var slot = Objects.Instantiate("Level_Ring1", Vector3.Zero)!.GetComponent<Level>()!.m_Slots[2];
        slot.AddBonusTrigger();
        slot.AddBonusTrigger();
        Assert.True(slot.m_BonusTriggerGlowContainer!.activeSelf);
        slot.RemoveBonusTrigger();
        Assert.True(slot.m_BonusTriggerGlowContainer.activeSelf);
        slot.RemoveBonusTrigger();
        Assert.False(slot.m_BonusTriggerGlowContainer.activeSelf);
    }
}

public sealed class BonusFeedbackTests : IDisposable
{
    readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_bonus_feedback_tints_the_glow_and_floats_x2_above_the_slot()
    {
        Runtime.Reset(4);
        SceneManagers.LeaveOut(typeof(AllyManager)); // a slot and its feedback, with no hero roster
        UITemplates.Register();
        var camGo = new GameObject("Main Camera") { tag = Wendhold.Engine.Rendering.Camera.MainCameraTag };
        // Set back along z and given a fixed size, this camera also supplies the expected text
        // position further down, through WorldToReference.
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Wendhold.Engine.Rendering.Camera>();
        cam.orthographicSize = 12.5f;
        var root = new GameObject("Feedbacks");
        var view = root.AddComponent<UIFeedbacksView>();
        var container = new GameObject("Container", root.transform).AddComponent<Wendhold.Engine.UI.RectTransform>();
        view.m_ContainerTr = container;
        view.Show(); // shown in the level's phases

        var slot = Objects.Instantiate("Level_Ring2", Vector3.Zero)!.GetComponent<Level>()!.m_Slots[3];
        slot.PlayBonusTriggerFeedback();
        Assert.Equal(slot.m_BonusFeedbackColor, slot.m_BonusTriggerGlow!.color);
        // Single fails on none or several, so one call must float exactly one text.
        var text = Assert.Single(container.gameObject.GetComponentsInChildren<TextUIFeedback>());
        Assert.Equal("x2", text.m_Text!.text);
        Assert.Equal(slot.m_BonusFeedbackColor, text.m_Text.color);
        // It starts at the top of a placed block's "Lv" tag, not over it, and rises from there.
        var tagTop = cam.WorldToReference(slot.transform.position + new Vector3(0f, BlockArt.TagTop, 0f));
        // Compared before any frame runs, since the text starts to rise once frames pass.
        Assert.Equal(tagTop, text.GetComponent<Wendhold.Engine.UI.RectTransform>()!.anchoredPosition);
        // Forty frames of 1/60 s give the text about 0.67 s to rise.
        for (int i = 0; i < 40; i++) Runtime.Frame(1f / 60f);
        var risen = text.GetComponent<Wendhold.Engine.UI.RectTransform>()!.anchoredPosition;
        // Y grows downwards here, so a smaller value is higher. Adding half the font size to the
        // text's centre gives its foot, which must have cleared the tag's top.
        Assert.True(risen.Y + text.m_Text.fontSize / 2f < tagTop.Y, "the x2's foot at " + (risen.Y + text.m_Text.fontSize / 2f) + " is still over the tag's top at " + tagTop.Y);

        // A fight pass tints it white again.
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        // The glow still holds the feedback colour at this point, so white can only come from this
        // call.
        slot.Trigger(hero, true);
        Assert.Equal(Wendhold.Engine.Rendering.Color.White, slot.m_BonusTriggerGlow.color);
    }
}
