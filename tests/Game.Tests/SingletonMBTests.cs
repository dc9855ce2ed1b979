/*
 * Checks how SingletonMB finds, caches and reports the one manager of a type in a scene. Boot
 * registers a build action as a scene and starts a headless host on it; the tests then read
 * Instance and compare the result with the captured log. Loading the same scene name again runs
 * the registered build afresh, which shows what is forgotten with the old scene: the cached
 * manager, the reports already made and the managers declared left out.
 */
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests;

/// <summary>
/// Counts the calls of OnDestroySpecific, so the tests can tell that the hook runs exactly once for
/// a destroyed manager.
/// </summary>
public class TestManager : SingletonMB<TestManager>
{
    public int destroySpecificCalls;
    protected override void OnDestroySpecific() => destroySpecificCalls++;
}

/// <summary>
/// A second manager type with nothing of its own. Beside TestManager it shows that a missing
/// manager is reported separately for each type.
/// </summary>
public class OtherManager : SingletonMB<OtherManager> { }

public class SingletonMBTests
{
    const string Warning = "There is more than one manager of this type in this scene : TestManager";

    /// <summary>
    /// Registers the build under the one name the tests share. A later LoadNow with that name runs
    /// the same action again, unless a test has registered another in its place.
    /// </summary>
    static HeadlessHost Boot(Action build)
    {
        Scenes.Register("singleton-test", build);
        return new HeadlessHost(11).Boot("singleton-test");
    }

    [Fact]
    public void With_two_managers_Instance_returns_the_first_and_warns_once_per_cache_miss()
    {
        TestManager? first = null, second = null;
        var host = Boot(() =>
        {
            first = new GameObject("first").AddComponent<TestManager>();
            second = new GameObject("second").AddComponent<TestManager>();
        });
        using var log = Log.StartCapture();
        // The first read has to search, meets two managers and warns; the second is answered from
        // the cache, so the count stays at 1.
        Assert.Same(first, TestManager.Instance);
        Assert.Same(first, TestManager.Instance);
        Assert.Equal(1, log.Count(Warning));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == Warning);

        Objects.Destroy(first!.gameObject);
        // Read before any frame has run: the destroyed manager already counts as gone, so this is
        // a new search. It finds one manager only, and the count of warnings stays at 1.
        Assert.Same(second, TestManager.Instance);
        Assert.Equal(1, log.Count(Warning));
        host.Step();
        // The count is read after a frame has been stepped, and must be 1 although the manager was
        // both destroyed and replaced in the cache.
        Assert.Equal(1, first.destroySpecificCalls);
        Assert.Same(second, TestManager.Instance);
    }

    static string Missing(string type) => "There is no manager of this type in this scene : " + type;

    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void A_missing_manager_reads_as_none_and_is_reported_once_per_scene_by_name()
    {
        Boot(() => new GameObject("empty"));
        using var log = Log.StartCapture();
        Assert.Null(OtherManager.Instance);
        Assert.Null(OtherManager.Instance);
        // SetActive on a missing manager neither throws nor adds a report, as the exact list of
        // lines below shows.
        OtherManager.SetActive(true);
        Assert.Null(TestManager.Instance);
        Assert.Empty(Objects.FindObjectsOfType<OtherManager>(includeInactive: true)); // nothing is created
        Assert.Equal(new[] { new Log.Line(LogLevel.Error, Missing("OtherManager")), new Log.Line(LogLevel.Error, Missing("TestManager")) },
            log.Lines);

        // A new build of the scene is a new chance to be told; a manager that turns up is found, quietly.
        Scenes.LoadNow("singleton-test");
        // Loading the scene again allows one more report for the type, and the second read is
        // silent again: one line before the load and one after it make 2.
        Assert.Null(OtherManager.Instance);
        Assert.Null(OtherManager.Instance);
        Assert.Equal(2, log.Count(Missing("OtherManager")));
        var late = new GameObject("late").AddComponent<OtherManager>();
        Assert.Same(late, OtherManager.Instance);
        // Two lines for OtherManager and one for TestManager; finding the late manager adds none.
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void What_a_scene_declares_left_out_reads_as_none_without_a_word_until_the_scene_is_built_again()
    {
        Boot(() =>
        {
            new GameObject("empty");
            // Declared inside the build action, so the declaration belongs to the scene being
            // built and goes with it.
            SceneManagers.LeaveOut(typeof(OtherManager));
            SceneManagers.LeaveOutScreens();
        });
        using var log = Log.StartCapture();
        Assert.Null(OtherManager.Instance);
        Assert.Null(PausePopup.Instance); // a screen
        Assert.Empty(log.Lines);
        // What it did not declare is still a fault of the scene.
        Assert.Null(TestManager.Instance);
        Assert.Equal(new[] { new Log.Line(LogLevel.Error, Missing("TestManager")) }, log.Lines);

        // The declaration was the scene's: built again without it, the same scene is told.
        Scenes.Register("singleton-test", () => new GameObject("empty"));
        Scenes.LoadNow("singleton-test");
        Assert.Null(OtherManager.Instance);
        Assert.Null(PausePopup.Instance);
        Assert.Equal(1, log.Count(Missing("OtherManager")));
        Assert.Equal(1, log.Count(Missing("PausePopup")));
    }

    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void Teardown_paths_read_a_missing_manager_without_a_word()
    {
        Boot(() => new GameObject("empty"));
        using var log = Log.StartCapture();
        Assert.Null(OtherManager.InstanceIfAny);
        // A block unregisters from the hero manager when it is destroyed; without one that is normal.
        var block = new GameObject("block").AddComponent<Track.CountingBlock>();
        Objects.Destroy(block.gameObject);
        // The frame carries out the destruction, and with it the block's own clean-up, which must
        // not report the missing hero manager.
        Runtime.Frame(Time.FixedStep);
        Assert.False(block.exists);
        Assert.Empty(log.Lines);
        // The loud lookup still reports it: the quiet one did not use up the report.
        Assert.Null(OtherManager.Instance);
        Assert.Equal(1, log.Count(Missing("OtherManager")));
    }

    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void An_inactive_manager_is_found_and_SetActive_switches_its_object()
    {
        TestManager? manager = null;
        Boot(() =>
        {
            var go = new GameObject("sleeping");
            // Switched off before the manager is added, so the manager has never been on an active
            // object when Instance has to find it.
            go.SetActive(false);
            manager = go.AddComponent<TestManager>();
        });
        Assert.Same(manager, TestManager.Instance);
        TestManager.SetActive(true);
        Assert.True(manager!.gameObject.activeSelf);
        TestManager.SetActive(false);
        Assert.False(manager.gameObject.activeSelf);
        OtherManager.SetActive(true); // no instance: nothing happens
    }

    [Fact, Wendhold.Tests.ExpectsMissingManager]
    public void A_destroyed_manager_reads_as_none_and_a_reload_finds_the_new_one()
    {
        var host = Boot(() => new GameObject("manager").AddComponent<TestManager>());
        var old = TestManager.Instance;
        Assert.NotNull(old);
        Scenes.LoadNow("singleton-test");
        // Loading destroys the old scene's objects at once: the hook has run without a frame in
        // between.
        Assert.Equal(1, old!.destroySpecificCalls);
        var fresh = TestManager.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Objects.Destroy(fresh!.gameObject);
        // A destroyed manager must not be handed out from the cache, even before the next frame.
        Assert.Null(TestManager.Instance);
        host.Step();
    }

    [Fact]
    public void Quitting_sets_the_flag()
    {
        var host = Boot(() => new GameObject("manager").AddComponent<TestManager>());
        host.Step();
        host.Shutdown();
        // The flag is read through the type, not an instance, so it can still be asked once the
        // host has shut down.
        Assert.True(TestManager.IsQuitting);
    }
}
