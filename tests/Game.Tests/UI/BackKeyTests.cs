/*
 * Checks which screen takes a press of Escape, one key press at a time, in a simulated game world.
 * Each test creates its own GameWorld, gets a SceneSteps runner from it, brings screens up through
 * their shared Instance, presses the key through the runner's pointer and then reads visibility,
 * panel, phase and pause state. Screen instances are read only after world.Steps has started a
 * scene, since that is what builds them. HoldingTestView is a minimal screen that refuses the key,
 * added to a custom scene by one of the tests.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using Wendhold.Publisher;

namespace Wendhold.Game.Tests;

/// <summary>A screen that holds the game until it is answered, as the revive offer and the card pick do.</summary>
public sealed class HoldingTestView : View<HoldingTestView>
{
    /// <summary>
    /// This property alone makes the view swallow Escape: the view itself neither pauses nor
    /// resumes the game, so a test using it sets and clears the pause reason by hand.
    /// </summary>
    public override bool holdsPauseUntilAnswered => true;

    /// <summary>
    /// Builds the view in code on a root made at the popup order. The group that ScreenRoot hands
    /// back is assigned to m_Group, so it must be set before the view is first shown.
    /// </summary>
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
    /// <summary>
    /// Returns the runner, so the checks chained after the call see the state that this one key
    /// press left behind.
    /// </summary>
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
        // The show order matters here: info is shown after settings, so it must be the first to
        // close. The 30 frames let the fades run before the key is pressed.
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
        // Settings was shown last, yet the cheat popup closes first, so drawing order outranks
        // show order. A rule based only on the latest popup shown would fail here.
        Escape(run, "escape")
            .Assert("the cheat popup closes, the settings stay", () => !cheat.IsVisible() && settings.IsVisible());
        Escape(run, "escape").Assert("the settings close", () => !settings.IsVisible());
        // With no popup open and the menu already on COMBAT there is nothing left to back out of.
        // The check covers every outcome the key has elsewhere: leaving the panel, opening the
        // pause popup, pausing and changing phase.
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
        // Sets the phase directly instead of going through the menu, as the key's result depends
        // on the phase and on the screens shown.
        run.Step("the level's placement", () => FSMManager.Instance!.ChangePhase(GamePhase.PLACEMENT));
        Escape(run, "escape")
            .Assert("the pause popup opens and the game is paused", () => pause.IsVisible() && gm.IsPausedBy(GameManager.PauseReason.PAUSE_MENU))
            .Equal("the time stands still", 0f, () => Time.timeScale);
        // IsPaused is checked rather than one reason, so a leftover pause of any kind would fail
        // the step. The time scale goes 1, 0, 1 over the two presses.
        Escape(run, "escape in the pause popup")
            .Assert("the level resumes", () => !pause.IsVisible() && !gm.IsPaused())
            .Equal("at the game's speed", 1f, () => Time.timeScale);
        run.Step("the fight", () => FSMManager.Instance!.ChangePhase(GamePhase.FIGHT));
        Escape(run, "escape in the fight").Assert("pauses too", () => pause.IsVisible() && gm.IsPaused());
        // Only the topmost popup may take the key. If the press also reached the pause popup, the
        // level would resume behind the closing settings.
        run.Step("the settings over the pause popup", () => SettingsPopup.Instance!.Show());
        Escape(run, "escape").Assert("closes the settings and keeps the pause", () => !SettingsPopup.Instance!.IsVisible() && pause.IsVisible() && gm.IsPaused());
    }

    [Fact]
    public void A_screen_that_holds_the_game_until_answered_takes_escape_and_nothing_happens()
    {
        using var world = new GameWorld();
        HoldingTestView? holding = null;
        // The view is built inside the scene's builder, after the normal game scene, so it belongs
        // to that scene. The variable stays null until world.Steps loads the scene by this name,
        // which is why it is read only in later steps.
        Scenes.Register("back-key-hold", () => { GameBoot.BuildScene(); holding = HoldingTestView.Build(); });
        var run = world.Steps("back-key-hold", frames: 2);
        var gm = GameManager.Instance!;
        // The level is put in the state of a real pick: a fight, paused for CARD_CHOICE, with the
        // holding view shown.
        run.Step("a level, with a card pick held open", () =>
            {
                FSMManager.Instance!.ChangePhase(GamePhase.FIGHT);
                gm.PauseGame(GameManager.PauseReason.CARD_CHOICE);
                holding!.Show();
            })
            .Frames("it fades in", 30);
        // Both pause reasons are tested because a second one could be added without changing
        // IsPaused: the game would look just as paused, but answering the pick would no longer
        // resume it.
        Escape(run, "escape")
            .Assert("no pause popup, the pick still shown, the pause reason still the pick's",
                () => !PausePopup.Instance!.IsVisible() && holding!.IsVisible() && gm.IsPausedBy(GameManager.PauseReason.CARD_CHOICE)
                      && !gm.IsPausedBy(GameManager.PauseReason.PAUSE_MENU));
        // Holding the key does not block popups above: a screen drawn over the holding one is
        // reached first and closes as usual.
        run.Step("a popup over the pick", () => InfoPopup.Instance!.Show());
        Escape(run, "escape").Assert("the popup over it still closes", () => !InfoPopup.Instance!.IsVisible() && holding!.IsVisible());
        // Both calls are needed: Hide takes the view out of the key's way, and ResumeGame clears
        // the reason set earlier. After that Escape reaches the level itself again.
        run.Step("the pick is answered", () => { holding!.Hide(); gm.ResumeGame(GameManager.PauseReason.CARD_CHOICE); });
        Escape(run, "escape").Assert("now escape pauses the level", () => PausePopup.Instance!.IsVisible());

        // The game's own held screens declare it.
        Assert.True(new GameObject("Revive").AddComponent<ReviveView>().holdsPauseUntilAnswered);
        // The property can be read on a bare component, with no screen built around it, so these
        // checks need no scene of their own.
        Assert.True(new GameObject("Pick").AddComponent<CardChoiceView>().holdsPauseUntilAnswered);
        Assert.False(PausePopup.Instance!.holdsPauseUntilAnswered);
    }

    /// <summary>
    /// Finds a button by name under the popup's Card child, and gives null when either is missing.
    /// The popup's instance must already exist.
    /// </summary>
    static RectTransform? SettingsButton(string _Name) => SettingsPopup.Instance!.transform.Find("Card")?.Find(_Name)?.gameObject.GetComponent<RectTransform>();

    [Fact]
    public void Escape_closes_the_sdk_contact_dialog_over_the_settings_before_the_settings()
    {
        using var world = new GameWorld();
        // The finally block resets the SDK's process state even when a check throws. It runs
        // before the world is disposed, because the world is declared outside the try.
        try
        {
            var run = world.Steps(frames: 2);
            run.Step("open the settings", () => SettingsPopup.Instance!.Show())
                .Frames("they fade in", 30)
                .Tap("tap Contact us", () => SettingsButton("Contact"))
                .Assert("the SDK's Contact us dialog shows over them (no mail program here)", () => VantabelPopups.Find<SupportPopup>() is not null);
            // The pair reads as dialog present, settings visible. Checking both after one press
            // shows that the key closed one layer and not two.
            Escape(run, "escape")
                .Equal("the dialog closes, the settings stay", (false, true), () => (VantabelPopups.Find<SupportPopup>() is not null, SettingsPopup.Instance!.IsVisible()));
            Escape(run, "escape again").Assert("then the settings close", () => !SettingsPopup.Instance!.IsVisible());
        }
        finally { VantabelProcess.Reset(); }
    }

    /// <summary>The popups opened over the heroes and cards panels.</summary>
    public static TheoryData<string> PanelPopups() => new() { "perks", "deck", "shards", "conversion", "card" };

    [Theory]
    [MemberData(nameof(PanelPopups))]
    public void Escape_closes_a_popup_over_a_menu_panel_then_backs_out_of_the_panel(string _Popup)
    {
        using var world = new GameWorld();
        GameWorld.MarkTutorialDone();
        // The save is prepared before world.Steps, so the scene starts with the tutorial done and
        // the features unlocked.
        foreach (var feature in Enum.GetValues<XPFeatureType>()) SaveManager.UnlockFeature(feature.ToString());
        var run = world.Steps(frames: 2);
        var menu = PreparationView.Instance!;
        var panel = _Popup == "card" ? PreparationView.Panel.CARD : PreparationView.Panel.UPGRADE;
        // Chosen before any popup is open, which works because each lambda looks up its instance
        // only when called. The last arm serves "card".
        Func<bool> shown = _Popup switch
        {
            "perks" => () => AllyPerkView.Instance!.IsVisible(),
            "deck" => () => AllyDeckView.Instance!.IsVisible(),
            "shards" => () => AllyShardPopup.Instance!.IsVisible(),
            "conversion" => () => ConversionPopup.Instance!.IsVisible(),
            _ => () => CardView.Instance!.IsVisible(),
        };
        run.Step("open the panel, then the popup over it", () =>
            {
                menu.ChangePanel(panel);
                var allies = AllyManager.Instance!;
                var hero = allies.GetSelectedAlly()!;
                switch (_Popup)
                {
                    case "perks":
                        // The level is raised and the upgrade UI refreshed before the button's
                        // handler is called, so the handler does not meet a UI drawn for the old
                        // level.
                        hero.SetLevel(6);
                        allies.RefreshUpgradeUI();
                        allies.OnPerkButton();
                        break;
                    case "deck": allies.OnDeckButton(hero); break;
                    case "shards":
                        // The popup is given its hero and a count of 5 shards before it is shown,
                        // as it is opened directly here and not through a manager's button
                        // handler.
                        AllyShardPopup.Instance!.RegisterShard(hero, 5);
                        AllyShardPopup.Instance.Show();
                        break;
                    case "conversion": allies.OnUpgradeButton(hero); break;
                    default:
                        // Needs at least one common card: the first one fills the view before it
                        // is shown.
                        CardView.Instance!.Init(CardManager.Instance!.m_CommonCards[0]);
                        CardView.Instance.Show();
                        break;
                }
            })
            .Frames("they fade in", 40)
            .Assert("the popup shows over the panel", shown);
        // For "deck" the expected pair is (false, UPGRADE): the popup is gone and the panel under
        // it has not moved. Only the second press returns the menu to COMBAT.
        Escape(run, "escape")
            .Equal("the popup closes, the panel stays", (false, panel), () => (shown(), menu.GetCurrentPanel()));
        Escape(run, "escape again")
            .Equal("then the menu backs out to the battle panel", PreparationView.Panel.COMBAT, menu.GetCurrentPanel);
    }

    /// <summary>A layer drawn over the game's screens, and whether the back key closes it (else it waits for its answer).</summary>
    public static TheoryData<string, bool> OverLayers() => new()
    {
        { "purchase sheet", true },
        { "review prompt", true },
        { "native settings dialog", true },
        { "native consent dialog", false },
        { "sdk loading", false },
        { "reward reveal", false },
    };

    [Theory]
    [MemberData(nameof(OverLayers))]
    public void Escape_reaches_a_layer_over_the_settings_first_and_closes_it_or_waits_for_its_answer(string _Layer, bool _Closes)
    {
        using var world = new GameWorld();
        try
        {
            var run = world.Steps(frames: 2);
            // Minus one means no answer yet. The dialogs' callbacks overwrite it, so a dialog that
            // vanished without answering can be told from one that answered 0.
            int purchases = -1, stars = -1;
            // Replaced inside the step below once the layer exists. Later checks call it through a
            // lambda, because passing the variable itself would hand over this first delegate,
            // which always gives false.
            Func<bool> shown = () => false;
            run.Step("open the settings, then the layer over them", () =>
                {
                    SettingsPopup.Instance!.Show();
                    switch (_Layer)
                    {
                        case "purchase sheet":
                            var sheet = PurchaseDialog.Open(new StoreProduct("com.wendhold.test", StoreProductType.Consumable, "Test pack", "$0.99", "USD", 0.99m), b => purchases = b ? 1 : 0);
                            shown = () => sheet.exists;
                            break;
                        case "review prompt":
                            var review = ReviewDialog.Open(s => stars = s);
                            shown = () => review.exists;
                            break;
                        case "native settings dialog":
                            var settings = NativeDialogs.ShowSettingsView(NativeDialog.Content, "", false, "player-1")!;
                            shown = () => settings.isOpen;
                            break;
                        case "native consent dialog":
                            // The dialog is given a single button, Accept, so Escape has no
                            // refusing answer to stand for and must leave it open.
                            var consent = NativeDialogs.Show(Wendhold.Publisher.PopupType.Tos, "TOS", NativeDialog.Content, "Terms", "Accept the terms to play.", new NativeDialogButton("Accept", "TOS_ACCEPT"))!;
                            shown = () => consent.isOpen;
                            break;
                        case "sdk loading":
                            var loading = VantabelPopups.Show<LoadingPopup>(LoadingPopup.Resource)!;
                            shown = () => loading.isOpen;
                            break;
                        default:
                            // The one layer here that is a view with a shared Instance, so it is
                            // tested by visibility rather than by a handle returned on opening.
                            RewardView.Instance!.Show();
                            shown = () => RewardView.Instance!.IsVisible();
                            break;
                    }
                })
                .Frames("they fade in", 30)
                .Assert("the layer shows", () => shown());
            // The pair is layer shown, settings visible. "purchase sheet" closes and expects
            // (false, true); "sdk loading" waits and expects (true, true).
            Escape(run, "escape")
                .Equal(_Closes ? "the layer closes as its closing button would, the settings stay" : "the layer waits for its answer, the settings stay",
                    (!_Closes, true), () => (shown(), SettingsPopup.Instance!.IsVisible()));
            if (_Layer == "purchase sheet") run.Equal("the sheet answered as Cancel", 0, () => purchases);
            if (_Layer == "review prompt") run.Equal("the prompt answered as Not now", 0, () => stars);
            // A waiting layer is still on top and would take a second press too, so the settings
            // can be closed only in the other cases. The finally block still runs on this return.
            if (!_Closes) return;
            Escape(run, "escape again").Assert("then the settings close", () => !SettingsPopup.Instance!.IsVisible());
        }
        finally { VantabelProcess.Reset(); }
    }

    /// <summary>
    /// The video's overlay is the topmost layer of all: Escape does what its leave button does (a skip while it plays),
    /// and the revive offer under it, which waits for its answer, then takes the key and nothing else happens.
    /// </summary>
    [Fact]
    public void Escape_over_the_revive_video_skips_it_and_leaves_the_offer_waiting_for_its_answer()
    {
        using var world = new GameWorld();
        // The simulated ads are configured and their overlays switched on before the scene is
        // registered and started.
        SimulatedMediationSdk.settings = new SimulatedAdSettings();
        SimulatedMediationSdk.overlays = true;
        AdsGameScene.Register();
        var run = world.Steps(AdsGameScene.Name, frames: 30);
        var gm = GameManager.Instance!;
        // Turns seconds into frames at 60 a second, rounding up: Seconds(2) is 120 frames and
        // Seconds(120) is 7200.
        static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);
        // Plays a real loss to reach the offer: with no block placed, the keep falls within the
        // 7200 frames allowed. The offer must be fully opaque and its video button interactable
        // before the tap on Revive.
        run.Tap("tap PLAY", () => PreparationView.Instance!.m_CombatPanel!.transform.Find("PlayButton")!.gameObject.GetComponent<RectTransform>())
            .Until("the level is in placement", () => FSMManager.Instance!.CurrentPhase == GamePhase.PLACEMENT && ProgressionView.Instance!.m_FightButton!.gameObject.activeInHierarchy, Seconds(2))
            .Frames("let the camera settle", 40)
            .Tap("tap FIGHT without a block", () => ProgressionView.Instance!.m_FightButton!.GetComponent<RectTransform>())
            .Until("the keep falls and the revive is offered", () => ReviveView.Instance!.IsVisible() && ReviveView.Instance.m_Group is { alpha: >= 1f }, Seconds(120))
            .Until("a video is ready", () => ReviveView.Instance!.m_RVButton!.m_Button!.interactable, Seconds(3))
            .Tap("tap Revive", () => ReviveView.Instance!.m_RVButton!.GetComponent<RectTransform>())
            .Until("the video's overlay covers the level", () => SimulatedMediationSdk.InstanceIfAny?.overlay is not null, Seconds(2))
            .Frames("a second of the video", Seconds(1));
        // The expected values read: no video showing, offer visible, its button usable, timer text
        // "5". CanRevive still being true then shows that the skipped video did not use up the
        // revive.
        Escape(run, "escape while it plays")
            .Equal("the video is skipped without its reward and the offer waits again, its countdown full", (false, true, true, "5"),
                () => (SimulatedMediationSdk.InstanceIfAny?.showing is not null, ReviveView.Instance!.IsVisible(), ReviveView.Instance.m_RVButton!.m_Interactable, ReviveView.Instance.m_TimerText!.text))
            .Equal("the keep has not stood up", true, () => gm.GetGameMode()!.GetMainBase()!.CanRevive());
        // With the video gone the offer is topmost and holds the key. REVIVE must stay the reason
        // for the pause and PAUSE_MENU must not join it.
        Escape(run, "escape over the offer")
            .Equal("the offer takes it: still shown, no pause popup, the level held by the offer alone", (true, false, true, false),
                () => (ReviveView.Instance!.IsVisible(), PausePopup.Instance!.IsVisible(), gm.IsPausedBy(GameManager.PauseReason.REVIVE), gm.IsPausedBy(GameManager.PauseReason.PAUSE_MENU)));
    }

    /// <summary>Shows the menu's screens, then reloads the scene; hands back a weak hold on the screens that were shown.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> ShowThenReload(SceneSteps _Run)
    {
        // Weak references let the caller ask whether the screens are gone without keeping them
        // alive. They are made in a method that is never inlined, so no temporary reference to a
        // screen lingers in the test's own stack frame.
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
        // The first collection finds the dead objects, the wait lets their finalizers finish, and
        // the second collection takes what those finalizers were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // In order: the menu, the currency view and the info popup. A true in any place means
        // something still references that old screen, and through it possibly the old scene.
        Assert.Equal(new[] { false, false, false }, old.Select(w => w.IsAlive));
        // Letting go of the old screens must not cost the new ones their place: the key is pressed
        // again to see that the reloaded menu stays up with no popup open.
        Escape(run, "escape in the new menu")
            .Assert("the new scene's screens still answer it", () => !InfoPopup.Instance!.IsVisible() && PreparationView.Instance!.IsVisible());
    }
}
