using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>A screen that holds the game until it is answered, as the revive offer and the card pick do.</summary>
public sealed class HoldingTestView : View<HoldingTestView>
{
    public override bool holdsPauseUntilAnswered => true;

    public static HoldingTestView Build()
    {
        var root = UIParts.ScreenRoot("HoldingTestView", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<HoldingTestView>();
        view.m_Group = group;
        return view;
    }
}

public sealed class BackKeyTests
{
    static SceneSteps Escape(SceneSteps run, string name) => run.Step(name, () => run.pointer.PressKey(Key.Escape));

    [Fact]
    public void On_the_menu_escape_closes_the_topmost_popup_then_backs_out_of_the_panel_then_does_nothing()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var menu = PreparationView.Instance!;
        var settings = SettingsPopup.Instance!;
        var info = InfoPopup.Instance!;
        var cheat = CheatPopup.Instance!;
        run.Step("open the gear panel, then the settings, then the info popup", () => { menu.ChangePanel(PreparationView.Panel.GEAR); settings.Show(); info.Show(); })
            .Frames("the popups fade in", 30);
        Escape(run, "escape")
            .Assert("the info popup, shown last, closes first", () => !info.IsVisible() && settings.IsVisible());
        Escape(run, "escape")
            .Assert("then the settings", () => !settings.IsVisible())
            .Equal("the gear panel is still open", PreparationView.Panel.GEAR, menu.GetCurrentPanel);
        Escape(run, "escape")
            .Equal("then the menu backs out to the battle panel", PreparationView.Panel.COMBAT, menu.GetCurrentPanel);
        // The cheat popup draws over the other popups: it is the topmost even when shown first.
        run.Step("open the cheat popup, then the settings", () => { cheat.Show(); settings.Show(); });
        Escape(run, "escape")
            .Assert("the cheat popup closes, the settings stay", () => !cheat.IsVisible() && settings.IsVisible());
        Escape(run, "escape").Assert("the settings close", () => !settings.IsVisible());
        Escape(run, "escape with nothing open")
            .Assert("nothing happens: the menu stays, no popup opens, nothing pauses",
                () => menu.IsVisible() && menu.GetCurrentPanel() == PreparationView.Panel.COMBAT && !PausePopup.Instance!.IsVisible()
                      && !GameManager.Instance!.IsPaused() && FSMManager.Instance!.CurrentPhase == GamePhase.PREPARATION);
    }

    [Fact]
    public void In_a_level_escape_opens_the_pause_popup_and_in_it_resumes()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var pause = PausePopup.Instance!;
        var gm = GameManager.Instance!;
        run.Step("the level's placement", () => FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT));
        Escape(run, "escape")
            .Assert("the pause popup opens and the game is paused", () => pause.IsVisible() && gm.IsPausedBy(GameManager.PauseReason.PAUSE_MENU))
            .Equal("the time stands still", 0f, () => Time.timeScale);
        Escape(run, "escape in the pause popup")
            .Assert("the level resumes", () => !pause.IsVisible() && !gm.IsPaused())
            .Equal("at the game's speed", 1f, () => Time.timeScale);
        run.Step("the fight", () => FSMManager.Instance!.ChangePhase(GamePhase.FIGHT));
        Escape(run, "escape in the fight").Assert("pauses too", () => pause.IsVisible() && gm.IsPaused());
        run.Step("the settings over the pause popup", () => SettingsPopup.Instance!.Show());
        Escape(run, "escape").Assert("closes the settings and keeps the pause", () => !SettingsPopup.Instance!.IsVisible() && pause.IsVisible() && gm.IsPaused());
    }

    [Fact]
    public void A_screen_that_holds_the_game_until_answered_takes_escape_and_nothing_happens()
    {
        using var world = new GameWorld();
        HoldingTestView? holding = null;
        Scenes.Register("back-key-hold", () => { GameBoot.BuildScene(); holding = HoldingTestView.Build(); });
        var run = world.Steps("back-key-hold", frames: 2);
        var gm = GameManager.Instance!;
        run.Step("a level, with a card pick held open", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
                gm.PauseGame(GameManager.PauseReason.CARD_CHOICE);
                holding!.Show();
            })
            .Frames("it fades in", 30);
        Escape(run, "escape")
            .Assert("no pause popup, the pick still shown, the pause reason still the pick's",
                () => !PausePopup.Instance!.IsVisible() && holding!.IsVisible() && gm.IsPausedBy(GameManager.PauseReason.CARD_CHOICE)
                      && !gm.IsPausedBy(GameManager.PauseReason.PAUSE_MENU));
        run.Step("a popup over the pick", () => InfoPopup.Instance!.Show());
        Escape(run, "escape").Assert("the popup over it still closes", () => !InfoPopup.Instance!.IsVisible() && holding!.IsVisible());
        run.Step("the pick is answered", () => { holding!.Hide(); gm.ResumeGame(GameManager.PauseReason.CARD_CHOICE); });
        Escape(run, "escape").Assert("now escape pauses the level", () => PausePopup.Instance!.IsVisible());

        // The game's own held screens declare it.
        Assert.True(new GameObject("Revive").AddComponent<ReviveView>().holdsPauseUntilAnswered);
        Assert.True(new GameObject("Pick").AddComponent<CardChoiceView>().holdsPauseUntilAnswered);
        Assert.False(PausePopup.Instance!.holdsPauseUntilAnswered);
    }

    /// <summary>Shows the menu's screens, then reloads the scene; hands back a weak hold on the screens that were shown.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> ShowThenReload(SceneSteps _Run)
    {
        var shown = new List<WeakReference> { new(PreparationView.Instance!), new(CurrencyView.Instance!), new(InfoPopup.Instance!) };
        _Run.Step("a popup over the menu", () => InfoPopup.Instance!.Show())
            .Frames("it fades in", 30)
            .Step("the scene reloads with the screens still shown", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the new scene runs", 5)
            // Each screen type caches its instance until it is looked up again: look up the new ones.
            .Assert("the new scene has screens of its own", () => PreparationView.Instance != shown[0].Target && CurrencyView.Instance != shown[1].Target && InfoPopup.Instance != shown[2].Target);
        return shown;
    }

    [Fact]
    public void Screens_destroyed_while_shown_are_let_go_so_a_reload_does_not_keep_the_old_scene_alive()
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 2);
        var old = ShowThenReload(run);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(new[] { false, false, false }, old.Select(w => w.IsAlive));
        Escape(run, "escape in the new menu")
            .Assert("the new scene's screens still answer it", () => !InfoPopup.Instance!.IsVisible() && PreparationView.Instance!.IsVisible());
    }
}
