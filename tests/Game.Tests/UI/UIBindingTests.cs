/*
 * Checks which screens UIBinding hides and shows, and in what order, when FSMManager changes
 * phase. The constructor boots a small scene, adds five screens, the phase machine and the
 * binding, and Watch then turns each screen's static events into entries of m_Log. The tests drive
 * ChangePhase and compare that log or the screens' own state. xUnit builds a new instance for each
 * case, so the log starts empty, and Dispose detaches the handlers afterwards.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.Game.Tests.UI;

/// <summary>The phase binding over bare screens: which screens hear Hide and Show, in order.</summary>
public sealed class UIBindingTests : IDisposable
{
    readonly HeadlessHost m_Host;
    readonly List<string> m_Log = new();
    readonly List<Action> m_Unsubscribe = new();

    public UIBindingTests()
    {
        // Bare screens over the phase machine: the currency bar has no currencies to show.
        Scenes.Register("binding-test", static () => SceneManagers.LeaveOut(typeof(CurrencyManager)));
        m_Host = new HeadlessHost(2).Boot("binding-test");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Screen<PreparationView>(canvas);
        Screen<XPBarView>(canvas);
        Screen<ProgressionView>(canvas);
        Screen<CurrencyView>(canvas);
        Screen<UIFeedbacksView>(canvas);
        new GameObject("FSM").AddComponent<FSMManager>();
        new GameObject("UIBinding").AddComponent<UIBinding>();
        // One frame runs before the handlers are attached, so whatever the screens raise while
        // starting stays out of m_Log.
        m_Host.Step();
        Watch<PreparationView>("Preparation");
        Watch<XPBarView>("XPBar");
        Watch<ProgressionView>("Progression");
        Watch<CurrencyView>("Currency");
        Watch<UIFeedbacksView>("Feedbacks");
    }

    public void Dispose()
    {
        foreach (var u in m_Unsubscribe) u();
    }

    static void Screen<T>(Canvas canvas) where T : View<T>
        => Objects.Create(typeof(T).Name, canvas.transform, g =>
        {
            g.AddComponent<RectTransform>().Stretch();
            // T has no new() constraint, so Activator makes the instance; a screen without a
            // public parameterless constructor would throw here at run time.
            g.AddComponent(Activator.CreateInstance<T>());
        });

    void Watch<T>(string name) where T : View<T>
    {
        View.StateEvent show = () => m_Log.Add("show " + name);
        View.StateEvent hide = () => m_Log.Add("hide " + name);
        View<T>.onShow += show;
        View<T>.onHide += hide;
        // The events are static for each screen type and outlive the test. Removal needs the same
        // delegate instances that were added, which is why both are held in locals.
        m_Unsubscribe.Add(() => { View<T>.onShow -= show; View<T>.onHide -= hide; });
    }

    /// <summary>
    /// Hides come before shows. Leaving PREPARATION hides Preparation and XPBar, then the entered
    /// phase adds its own calls: PREPARATION to SUCCESS gives those two hides plus SUCCESS's hide
    /// of Progression, which raises its event though that screen was not showing.
    /// </summary>
    [Theory]
    [InlineData(GamePhase.PREPARATION, GamePhase.PREPARATION, "hide Preparation, hide XPBar, show Preparation, show Currency, show Feedbacks")]
    [InlineData(GamePhase.PREPARATION, GamePhase.PLACEMENT, "hide Preparation, hide XPBar, show Progression, show Currency, show Feedbacks")]
    [InlineData(GamePhase.FIGHT, GamePhase.PLACEMENT, "show Progression, show Currency, show Feedbacks")]
    [InlineData(GamePhase.PLACEMENT, GamePhase.FIGHT, "")]
    [InlineData(GamePhase.FIGHT, GamePhase.SUCCESS, "hide Progression")]
    [InlineData(GamePhase.PLACEMENT, GamePhase.FAILURE, "hide Progression")]
    [InlineData(GamePhase.PREPARATION, GamePhase.SUCCESS, "hide Preparation, hide XPBar, hide Progression")]
    public void Phase_changes_hide_and_show_the_bound_screens(GamePhase from, GamePhase to, string expected)
    {
        // Assigning the property sets the starting phase without any entry in the log; the entries
        // come from ChangePhase.
        FSMManager.Instance!.CurrentPhase = from;
        FSMManager.Instance.ChangePhase(to);
        Assert.Equal(expected, string.Join(", ", m_Log));
    }

    [Fact]
    public void The_menu_entry_at_start_up_ends_with_the_menu_visible()
    {
        FSMManager.Instance!.ChangePhase(GamePhase.PREPARATION);
        m_Host.RunFrames(30);
        Assert.True(PreparationView.Instance!.IsVisible());
        Assert.True(PreparationView.Instance.gameObject.activeSelf);
        Assert.False(XPBarView.Instance!.IsVisible());
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);
        m_Host.RunFrames(30);
        Assert.False(PreparationView.Instance.gameObject.activeSelf);
        Assert.True(ProgressionView.Instance!.IsVisible());
        FSMManager.Instance.ChangePhase(GamePhase.SUCCESS);
        // No frame has run since the phase change: IsVisible turns false with the hide itself,
        // while activeSelf follows only once the fade has ended, hence the 30 frames before the
        // check on the menu.
        Assert.False(ProgressionView.Instance.IsVisible());
        Assert.True(CurrencyView.Instance!.IsVisible());
    }

    [Fact]
    public void A_destroyed_binding_stops_listening()
    {
        Objects.Destroy(Objects.FindObjectOfType<UIBinding>()!.gameObject);
        m_Host.Step();
        FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT);
        Assert.Empty(m_Log);
    }
}
