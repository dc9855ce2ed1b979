/*
 * Drives the popup queue in a headless world and checks which popup shows, when, and what is
 * announced. Popups go in through the Register methods of PopupManager.Instance and are closed
 * through the info popup's OK handler, which starts a gap before the queue moves on. Announcements
 * records the manager's static event, so the number of entries in Seen tells how far the queue has
 * come. A GameWorld has to exist before the static instances are read.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

public class PopupQueueTests
{
    /// <summary>Records the queue's announcements while subscribed.</summary>
    sealed class Announcements : IDisposable
    {
        public readonly List<(PopupType type, bool displayed, bool last)> Seen = new();
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate; a second lambda with the
        /// same body would not match and the recorder would stay attached to the static event.
        /// </summary>
        readonly PopupManager.OnPopupDisplay m_Handler;
        public Announcements()
        {
            m_Handler = (t, d, l) => Seen.Add((t, d, l));
            PopupManager.onPopupDisplay += m_Handler;
        }
        public void Dispose() => PopupManager.onPopupDisplay -= m_Handler;
    }

    /// <summary>
    /// Calls the OK handler directly, without a tap. The close is not announced at once: that entry
    /// comes only after the gap.
    /// </summary>
    static void CloseInfo() => InfoPopup.Instance!.OnOkButton();

    [Fact]
    public void One_popup_announces_its_show_and_the_empty_queue_after_the_gap()
    {
        using var world = new GameWorld();
        using var seen = new Announcements();
        // Two frames take the scene past its start-up events, so a popup registered from here on
        // shows at once instead of only queueing.
        var run = world.Steps(frames: 2);
        var popups = PopupManager.Instance!;
        // The show is entry one. Ten frames after the close the count is still 1, and the second
        // entry carries the end flag because nothing else waits.
        run.Step("register a new level", () => popups.RegisterNewXPLevelPopup("New Level!", "Level 2"))
            .Equal("shown at once with its header", (true, "New Level!"), () => (InfoPopup.Instance!.IsVisible(), InfoPopup.Instance!.m_HeaderText!.text))
            .Step("close it", CloseInfo)
            .Frames("less than the gap", 10)
            .Equal("only the show so far", 1, () => seen.Seen.Count)
            .Until("the gap has passed", () => seen.Seen.Count == 2, 30)
            .Equal("exactly the two announcements", new[] { (PopupType.NEW_XP_LEVEL, true, false), (PopupType.NEW_XP_LEVEL, false, true) }, () => seen.Seen)
            .Equal("the queue is idle", false, () => popups.IsDisplayingPopup());
    }

    [Fact]
    public void Popups_registered_before_start_up_show_in_order_and_only_the_last_close_says_the_queue_is_empty()
    {
        using var world = new GameWorld();
        using var seen = new Announcements();
        // Boots the host by hand because world.Steps(frames: 2) would already have run the
        // start-up events that this test must come before.
        var host = new HeadlessHost(7).Boot(GameBoot.c_GameScene);
        var popups = PopupManager.Instance!;
        // Registered before the scene's start-up events: they only queue.
        popups.RegisterNewXPLevelPopup("New Level!", "Level 2");
        popups.RegisterFeatureUnlockedPopup("Cards Unlocked!", GameIcons.TabCards);
        popups.RegisterDungeonKeysPopup("Dungeon Keys", new string?[] { GameIcons.CardKey, GameIcons.GearKey }, new[] { 1, 3 });
        Assert.Empty(seen.Seen);
        var run = new SceneSteps(host);
        // The count goes 1, 3, 5, 6. A close with a popup waiting adds two entries after the gap:
        // the next show, then a hide that already carries the new popup's type. The last close
        // adds only the hide with the end flag.
        run.Frames("start the scene", 1)
            .Equal("the first is shown", "New Level!", () => InfoPopup.Instance!.m_HeaderText!.text)
            .Step("close the first", CloseInfo)
            .Until("the second shows after the gap", () => seen.Seen.Count == 3, 30)
            .Equal("it is the feature", "Cards Unlocked!", () => InfoPopup.Instance!.m_HeaderText!.text)
            .Step("close the second", CloseInfo)
            .Until("the third shows", () => seen.Seen.Count == 5, 30)
            .Equal("the keys read x1 and x3", new[] { "x1", "x3" }, KeyTexts)
            .Step("close the last", CloseInfo)
            .Until("the queue empties", () => seen.Seen.Count == 6, 30)
            .Equal("six announcements, the end flag only on the last", new[]
            {
                (PopupType.NEW_XP_LEVEL, true, false), (PopupType.FEATURE_UNLOCK, true, false), (PopupType.FEATURE_UNLOCK, false, false),
                (PopupType.DUNGEON_KEYS, true, false), (PopupType.DUNGEON_KEYS, false, false), (PopupType.DUNGEON_KEYS, false, true),
            }, () => seen.Seen);
    }

    static IEnumerable<string> KeyTexts()
    {
        // Works only while the dungeon keys popup is on display, since another content has no such
        // component and the next line would throw.
        var keys = InfoPopup.Instance!.m_ContentTr!.gameObject.GetComponent<DungeonKeysUI>()!;
        return keys.m_Container!.gameObject.GetComponentsInChildren<CurrencyLine>().Select(l => l.m_CountText!.text).ToList();
    }

    [Fact]
    public void A_popup_registered_while_another_shows_waits_for_the_close_and_the_gap()
    {
        using var world = new GameWorld();
        using var seen = new Announcements();
        var run = world.Steps(frames: 2);
        var popups = PopupManager.Instance!;
        // Both are registered in one step with no frame between. The 60 frames show that time
        // alone does not move the queue on; only a close does.
        run.Step("show one, then register a second", () =>
            {
                popups.RegisterFeatureUnlockedPopup("Heroes Unlocked!", GameIcons.TabHeroes);
                popups.RegisterNewXPLevelPopup("New Level!", "Level 3");
            })
            .Frames("wait a while", 60)
            .Equal("still the first", "Heroes Unlocked!", () => InfoPopup.Instance!.m_HeaderText!.text)
            .Step("close it", CloseInfo)
            .Frames("within the gap", 12)
            .Equal("the second is not shown yet", 1, () => seen.Seen.Count)
            .Until("it shows after the gap", () => InfoPopup.Instance!.m_HeaderText!.text == "New Level!" && seen.Seen.Count == 3, 20);
    }

    [Fact]
    public void Building_a_level_clears_what_waits_in_the_queue()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var popups = PopupManager.Instance!;
        // The first popup is on display and the second waits, so GameLoaded has one entry to drop.
        // The 60 frames after the close outlast the gap, so a popup still queued would have shown
        // by then.
        run.Step("one shows and one waits", () =>
            {
                popups.RegisterNewXPLevelPopup("New Level!", "Level 2");
                popups.RegisterNewXPLevelPopup("New Level!", "Level 3");
            })
            .Step("a level is built", () => GameManager.Instance!.GameLoaded())
            .Equal("nothing waits", 0, () => popups.m_PendingPopups!.Count)
            .Step("close the one on display", CloseInfo)
            .Frames("a second", 60)
            .Equal("no other popup came and the displaying flag stays", (false, true), () => (InfoPopup.Instance!.IsVisible(), popups.IsDisplayingPopup()));
    }
}
