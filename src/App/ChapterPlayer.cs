using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using Wendhold.Game;
using Wendhold.Publisher;

namespace Wendhold.App;

/// <summary>
/// A scripted player for headless runs: it plays the game through the same pointer the window feeds. It does what
/// the tutorial's hand shows while the overlay points. From the menu it spends what the save affords when asked to
/// (<see cref="MenuSpender"/>) and presses PLAY with the hero it was given (for that level only, as the hero trial
/// does; the saved selection stays). In placement it drags the block it likes best that it can pay for (one that
/// hurts enemies; one that protects the keep once the keep is hurt; else the dearest, and another kind only once
/// the rerolls are spent and while two slots stay free) onto a free slot (or, with none left, onto a block it
/// merges with), rerolls up to three times a placement while nothing it wants is on offer, and then presses FIGHT; it casts the
/// hero's spell whenever it is ready, takes the first card of every pick, takes the revive when the keep falls (Revive,
/// then the video's overlay closed once it has played, as in the window), taps through the end screen and the rewards
/// back to the menu and closes the menu's popups, the screens opened over it and the shop's start-up offers. When it
/// spends (a campaign) it also plays each dungeon whose key it holds, once between two chapter levels, through the
/// dungeon button and the dungeon's Enter. Asked to play at double speed, it turns the level's speed button to x2 once
/// a level (the popup's free bonus, or its video once the free use is spent).
/// </summary>
public sealed class ChapterPlayer
{
    readonly HeadlessHost m_Host;
    readonly VirtualPointer m_Pointer;

    public ChapterPlayer(HeadlessHost _Host)
    {
        m_Host = _Host;
        m_Pointer = new VirtualPointer(_Host);
    }

    /// <summary>Spends what the save affords in the menu before each level (<see cref="MenuSpender"/>).</summary>
    public bool m_Spends;
    bool m_Spent;

    /// <summary>The hero the player plays, by its key; null plays the saved selection; <see cref="c_NewestHero"/> chooses the hero last unlocked, in the save, before each level.</summary>
    public string? m_HeroKey;

    public const string c_NewestHero = "newest";

    /// <summary>Plays at double speed: the level's speed button turned to x2 wherever it shows.</summary>
    public bool m_DoubleSpeed;
    /// <summary>The level (its mode) in which the player last turned the speed up, so it asks once a level.</summary>
    GameMode? m_SpeedAskedIn;
    /// <summary>The dungeons played since the last chapter level, by key.</summary>
    readonly HashSet<string> m_DungeonsPlayed = new();

    /// <summary>Frames the player waits between two looks at the game when there is nothing to do.</summary>
    public int m_IdleFrames = 10;

    /// <summary>Revives whose video the player watched to its reward, and of those the ones after which the keep stood at full life when the video closed.</summary>
    public int m_RevivesWatched, m_RevivesRebuilt;
    bool m_ReviveAsked;
    int m_CloseSeenAt = -1;
    /// <summary>Frames a person takes to read an ad's end and find its close button.</summary>
    const int c_ReadFrames = 60;

    /// <summary>Looks at the game once, acts when there is something to do, and runs at least one frame.</summary>
    public void Act()
    {
        int before = m_Host.frames;
        ActOnce();
        if (m_Host.frames == before) m_Host.RunFrames(m_IdleFrames);
    }

    void ActOnce()
    {
        var fsm = FSMManager.InstanceIfAny;
        if (fsm is null) return;

        // A full-screen ad covers the game: the player waits until it can be closed, takes a second to read it, and closes it.
        if (SimulatedMediationSdk.InstanceIfAny is { showing: not null } ads)
        {
            if (!ads.closeOffered) m_CloseSeenAt = -1;
            else if (m_CloseSeenAt < 0) m_CloseSeenAt = m_Host.frames;
            else if (m_Host.frames - m_CloseSeenAt >= c_ReadFrames && ads.overlay?.m_LeaveButton is { } leave)
            {
                m_CloseSeenAt = -1;
                bool revived = m_ReviveAsked && ads.rewardGiven;
                m_ReviveAsked = false;
                Tap(leave);
                if (revived)
                {
                    m_RevivesWatched++;
                    if (GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase() is { exists: true } keep && keep.IsAlive() && keep.GetLifePercent() >= 1f) m_RevivesRebuilt++;
                }
            }
            return;
        }

        if (RewardView.InstanceIfAny is { } reward && reward.IsVisible() && reward.m_Button is { } rb && rb.gameObject.activeInHierarchy)
        {
            if (Ready(reward)) Tap(rb);
            return;
        }
        if (InfoPopup.InstanceIfAny is { } info && info.IsVisible())
        {
            if (Ready(info) && Array.Find(info.GetComponentsInChildren<Button>(), b => b.gameObject.name == "Ok") is { } ok) Tap(ok);
            return;
        }
        if (IAPPopup.InstanceIfAny is { } offer && offer.IsVisible())
        {
            // An offer of the shop at start-up: the player closes it.
            if (Ready(offer) && offer.transform.Find("CloseHolder")?.Find("Close") is { } close) Tap(close.gameObject.GetComponent<RectTransform>());
            return;
        }
        // Under the screens above, the tutorial's overlay points at what to do: the player does the gesture its hand shows.
        if (TutoView.InstanceIfAny is { } tuto && tuto.IsVisible())
        {
            if (tuto.m_TutoHands is { Count: > 0 } hands && hands[0] is { exists: true, m_IsPlaying: true } hand
                && (!ReferenceEquals(hand, m_FollowedHand) || m_Host.frames - m_FollowedAt > 120))
            {
                // A gesture the overlay did not take (the hand still there two seconds on) is done again.
                m_FollowedHand = hand;
                m_FollowedAt = m_Host.frames;
                if (hand.m_Interaction == TutoHandUI.InteractionType.MOVE) m_Pointer.Drag(hand.GetFromPoint(), hand.GetToPoint(), 14);
                else m_Pointer.Tap(hand.GetFromPoint());
                m_Host.RunFrames(20);
                return;
            }
            if (tuto.m_ValidationButton is { } ok && ok.gameObject.activeInHierarchy && ok.interactable) { Tap(ok); return; }
            if (tuto.IsInputFilterEnabled()) return;
        }
        if (EndView.InstanceIfAny is { } end && end.IsVisible())
        {
            if (Trace && !m_EndTraced) { m_EndTraced = true; Console.Error.WriteLine($" end, waves {EnemyManager.InstanceIfAny?.GetWaveIndex()}, base {GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase()?.GetStat("Life")}/{GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase()?.GetStat("TotalLife")}, taken {m_Taken}"); }
            if (Ready(end) && end.m_ContinueCallback is not null && end.m_ContinueButton is { } cb) Tap(cb);
            return;
        }
        if (ReviveView.InstanceIfAny is { } revive && revive.IsVisible())
        {
            // Revive as soon as a video is ready; a video that failed leaves the button to be tapped again.
            if (Ready(revive) && revive.m_RVButton is { m_Button: { interactable: true } watch })
            {
                m_ReviveAsked = true;
                Tap(watch);
            }
            return;
        }
        if (SpeedPopup.InstanceIfAny is { } speed && speed.IsVisible())
        {
            // The speed bonus's offer: free the first time, then for a video; a player who does not want x2 closes it.
            if (!Ready(speed)) return;
            if (m_DoubleSpeed && speed.m_FreeButton is { } free && free.gameObject.activeInHierarchy) Tap(free);
            else if (m_DoubleSpeed && speed.m_RVButton is { m_Button: { interactable: true } video } rv && rv.gameObject.activeInHierarchy) Tap(video);
            else CloseShown(speed);
            return;
        }
        if (DungeonPopupView.InstanceIfAny is { } dungeons && dungeons.IsVisible())
        {
            if (!Ready(dungeons)) return;
            if (NextDungeon() is { } index && dungeons.GetDungeonUI(index)?.m_EnterButton is { interactable: true } enter)
            {
                Tap(enter);
                m_Host.RunFrames(20);
            }
            else CloseShown(dungeons);
            return;
        }
        // A screen opened over the menu (the perk screen after its popup, an offer, a deal) is closed.
        if (CloseShown(AllyPerkView.InstanceIfAny) || CloseShown(IAPPopup.InstanceIfAny) || CloseShown(ConversionPopup.InstanceIfAny)
            || CloseShown(AllyShardPopup.InstanceIfAny) || CloseShown(CardView.InstanceIfAny) || CloseShown(GearView.InstanceIfAny))
            return;
        if (CardChoiceView.InstanceIfAny is { } pick && pick.IsVisible())
        {
            if (Ready(pick) && CardManager.InstanceIfAny is { } cards && cards.IsPlayingChoice() && pick.GetCardUIs().Count > 0)
            {
                if (Trace) Console.Error.WriteLine($"  card {pick.GetCardUIs()[0].GetCardData()?.m_Key}");
                Tap(pick.GetCardUIs()[0].GetComponent<RectTransform>());
            }
            return;
        }
        if (fsm.CurrentPhase != GamePhase.PREPARATION) m_Spent = false;
        // Each placement phase starts with its own three rerolls (the golem's level never presses FIGHT, which also resets them).
        if (fsm.CurrentPhase != m_LastPhase)
        {
            m_LastPhase = fsm.CurrentPhase;
            if (m_LastPhase == GamePhase.PLACEMENT) m_Rerolls = 0;
        }
        switch (fsm.CurrentPhase)
        {
            case GamePhase.PREPARATION:
                if (PreparationView.InstanceIfAny is { } menu && Ready(menu) && !(LoadingView.InstanceIfAny?.IsVisible() ?? false))
                {
                    // Between two levels of a campaign: what the save affords first, once the menu's popups are done.
                    if (m_Spends && !m_Spent)
                    {
                        if (PopupManager.InstanceIfAny?.IsDisplayingPopup() ?? false) break;
                        m_Spent = true;
                        if (m_HeroKey == c_NewestHero) ChooseNewest();
                        MenuSpender.Spend();
                        break;
                    }
                    // Another tab open (one the tutorial pointed at): back to the battle tab, where PLAY is.
                    if (menu.GetCurrentPanel() != PreparationView.Panel.COMBAT)
                    {
                        Tap(menu.m_CombatButton);
                        m_Host.RunFrames(20);
                        break;
                    }
                    // A dungeon whose key the player holds, once between two chapter levels: the dungeon button, then its Enter.
                    if (m_Spends && NextDungeon() is not null && menu.m_CombatPanel?.m_DungeonButton is { activeInHierarchy: true } dungeonButton)
                    {
                        Tap(dungeonButton.GetComponent<RectTransform>());
                        m_Host.RunFrames(20);
                        break;
                    }
                    var play = menu.m_CombatPanel?.transform.Find("PlayButton");
                    if (play is null) break;
                    if (m_HeroKey == c_NewestHero) { }
                    else if (m_HeroKey is not null && AllyManager.InstanceIfAny is { } allies && allies.GetAlly(m_HeroKey) is { } hero) allies.m_SelectedAlly = hero;
                    Tap(play.gameObject.GetComponent<RectTransform>());
                }
                break;
            case GamePhase.PLACEMENT:
                m_EndTraced = false;
                if (GameManager.InstanceIfAny?.GetGameMode() is { } playing)
                {
                    if (playing.GetType() == typeof(GameMode_Classic)) m_DungeonsPlayed.Clear();
                    else if (DungeonOf(playing) is { } played) m_DungeonsPlayed.Add(played.m_Key);
                    if (m_DoubleSpeed && !ReferenceEquals(m_SpeedAskedIn, playing) && TurnSpeedUp(playing)) break;
                }
                if (Trace && GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase() is { } tb && !ReferenceEquals(tb, m_TracedBase)) { m_TracedBase = tb; tb.onDamageTaken += d => m_Taken += d; }
                if (Trace2 && m_Host.frames % 60 < m_IdleFrames && GameManager.InstanceIfAny?.GetGameMode() is GameMode_RockGolem gg && gg.m_Enemy is { } ge)
                    Console.Error.WriteLine($"   GOLEM t={m_Host.frames / 60} rem {gg.m_RemTime} step {ge.m_Step} life {ge.GetStat("Life"):0}/{ge.GetStat("TotalLife"):0} coins {CurrencyManager.InstanceIfAny?.GetCurrency(GameCurrencyType.InLevel)}");
                Place();
                break;
            case GamePhase.FIGHT:
                if (Trace2 && m_Host.frames % 60 < m_IdleFrames && EnemyManager.InstanceIfAny is { } em)
                {
                    int n = 0; float minD = 99, life = 0;
                    foreach (var e in em.GetEnemies()) if (e.IsAlive()) { n++; minD = MathF.Min(minD, e.transform.position.Length()); life += e.GetStat("Life"); }
                    Console.Error.WriteLine($"   t={m_Host.frames / 60} alive {n} life {life:0} nearest {minD:0.0} base {GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase()?.GetStat("Life"):0}");
                }
                // The spell as soon as it is ready.
                if (SpellView.InstanceIfAny is { } spell && spell.IsVisible() && spell.m_Button is { } sb && sb.interactable && sb.gameObject.activeInHierarchy
                    && AllyManager.InstanceIfAny is { m_IsSpellReady: true } && !(InputManager.InstanceIfAny?.IsLocked() ?? true))
                    Tap(sb);
                break;
        }
    }

    /// <summary>The first dungeon of the list (in the dungeon screen's order) that is open, whose key the player holds and that it has not played since the last chapter level.</summary>
    int? NextDungeon()
    {
        // The tutorial's hand takes the player into the first dungeon; until then the player waits for it.
        if (!SaveManager.IsTutoStepDone(TutoManager.c_DungeonSaveKey) || DungeonManager.InstanceIfAny is not { } manager) return null;
        for (int i = 0; i < manager.m_Dungeons.Count; i++)
        {
            var dungeon = manager.m_Dungeons[i];
            if (dungeon.IsUnlocked() && dungeon.CanEnter() && !m_DungeonsPlayed.Contains(dungeon.m_Key)) return i;
        }
        return null;
    }

    internal static DungeonData? DungeonOf(GameMode _Mode) => _Mode switch
    {
        GameMode_RockGolem golem => golem.m_DungeonData,
        GameMode_AllCoinsAtStart gear => gear.m_DungeonData,
        _ => null,
    };

    /// <summary>Once a level: the speed button turned to x2 (its popup answered on the next looks); true when it was tapped.</summary>
    bool TurnSpeedUp(GameMode _Playing)
    {
        if (TimedBonusManager.InstanceIfAny is not { } bonus || ProgressionView.InstanceIfAny?.m_SpeedButton is not { } button
            || !button.gameObject.activeInHierarchy) return false;
        m_SpeedAskedIn = _Playing;
        if (bonus.m_SpeedMode == TimedBonusManager.SpeedMode.FAST && bonus.m_SpeedBonus is { m_IsActive: true }) return false;
        Tap(button);
        m_Host.RunFrames(20);
        return true;
    }

    /// <summary>The unlocked hero that comes last in the roster's order (the one unlocked last) is chosen in the save.</summary>
    static void ChooseNewest()
    {
        if (AllyManager.InstanceIfAny is not { } allies) return;
        AllyData? newest = null;
        foreach (var hero in allies.GetAllies())
            if (hero.IsUnlocked() && (newest is null || hero.m_Order > newest.m_Order)) newest = hero;
        if (newest is not null && newest != allies.GetSelectedAlly()) allies.OnSelectButton(newest);
    }

    /// <summary>A screen that shows is closed by its close button, once it takes taps; true while it shows.</summary>
    bool CloseShown<T>(T? _View) where T : View<T>
    {
        if (_View is null || !_View.IsVisible()) return false;
        if (Ready(_View) && Array.Find(_View.GetComponentsInChildren<Button>(), b => b.gameObject.name == "Close") is { } close) Tap(close);
        return true;
    }

    /// <summary>A screen has faded in far enough to take taps.</summary>
    static bool Ready<T>(View<T> _View) where T : View<T> => _View.m_Group is { } g && g.interactable && g.alpha >= 0.99f;

    void Tap(Behaviour? _Target)
    {
        var rt = _Target?.GetComponent<RectTransform>();
        if (rt is null || !rt.exists) return;
        m_Pointer.Tap(rt);
    }

    int m_Rerolls;
    GamePhase m_LastPhase = GamePhase.PREPARATION;
    TutoHandUI? m_FollowedHand;
    int m_FollowedAt;
    bool m_EndTraced;
    MainBase? m_TracedBase;
    float m_Taken;
    public static readonly bool Trace = Environment.GetEnvironmentVariable("WENDHOLD_TRACE") is "1" or "2";
    static readonly bool Trace2 = Environment.GetEnvironmentVariable("WENDHOLD_TRACE") == "2";

    /// <summary>In placement: buy or merge what the coins allow, then fight.</summary>
    void Place()
    {
        var input = InputManager.InstanceIfAny;
        var choices = ChoiceManager.InstanceIfAny;
        var board = choices?.GetChoiceBoard();
        var mode = GameManager.InstanceIfAny?.GetGameMode();
        var level = mode?.GetLevel();
        var camera = MainCamera.InstanceIfAny?.m_Camera;
        if (input is null || board is null || level is null || camera is null) return;
        if (input.IsLocked() || input.m_IsHolding || input.IsRVDropPending()) return;
        // Wait for the placement framing and the board's refill to settle before dragging.
        if (MainCamera.InstanceIfAny!.IsMoving() || AnyMoving(board)) return;

        int coins = CurrencyManager.InstanceIfAny?.GetCurrency(GameCurrencyType.InLevel) ?? 0;
        bool hurts = choices!.m_Blocks.Exists(k => k.m_Type == BlockType.OFFENSIVE);
        bool baseHurt = mode!.HasMainBase() && mode.GetMainBase() is { } keep && keep.GetLifePercent() < c_HurtBase;
        // A level whose coins all come before its one placement (the gear dungeon's) pays nothing later: coins kept are
        // coins lost, so there the player rerolls for as long as the coins still pay for a block after it.
        int maxRerolls = mode is GameMode_AllCoinsAtStart ? int.MaxValue : c_MaxRerolls;
        bool canReroll = m_Rerolls < maxRerolls && (choices.GetFreeRerollCount() > 0 || coins >= choices.GetRerollPrice() + 8)
            && ProgressionView.InstanceIfAny?.m_RerollButton is { } rb && rb.gameObject.activeInHierarchy && rb.interactable;
        int free = FreeSlots(level);
        var cells = board.GetBoardSlots();
        Block? best = null;
        Vector3 to = default;
        for (int i = 0; i < cells.Count; i++)
        {
            var block = cells[i].GetBlock();
            if (block is null || !block.IsBuyable()) continue;
            int worth = Worth(block, hurts, baseHurt);
            // Another kind than the wanted ones only once the reroll is spent, and while slots remain for what hurts.
            if (worth < c_Wanted && (canReroll || free < 2)) continue;
            if (best is not null && worth <= Worth(best, hurts, baseHurt)) continue;
            if (FindDrop(block, level, out var target))
            {
                best = block;
                to = target;
            }
        }
        // The track full and a wanted block on offer that the coins pay for and that fits nowhere: two placed twins are
        // merged first (dragged one onto the other), which frees a slot for it.
        if (best is null && free == 0 && WantedOnOffer(cells, hurts, baseHurt) && FindPair(level, out var from, out var onto))
        {
            if (Trace) Console.Error.WriteLine($"  merge {from.GetBlockKey()}@{from.GetMergeLevel()}");
            m_Pointer.Drag(camera.WorldToReference(from.transform.position), camera.WorldToReference(onto.transform.position), 8);
            m_Host.RunFrames(20);
            return;
        }
        // Nothing wanted on offer: up to three rerolls a placement, while the coins still pay for a block after it.
        if ((best is null || Worth(best, hurts, baseHurt) < c_Wanted) && canReroll)
        {
            m_Rerolls++;
            Tap(ProgressionView.InstanceIfAny!.m_RerollButton);
            m_Host.RunFrames(20);
            return;
        }
        if (best is not null)
        {
            if (Trace) Console.Error.WriteLine($"  buy {best.GetBlockKey()}@{best.GetMergeLevel()} for {best.GetILCPrice()} of {coins}");
            // A level without a FIGHT button (the golem's) is one long placement: the rerolls count from the last block bought.
            if (ProgressionView.InstanceIfAny?.m_FightButton is not { gameObject.activeInHierarchy: true }) m_Rerolls = 0;
            m_Pointer.Drag(camera.WorldToReference(best.transform.position), camera.WorldToReference(to), 8);
            m_Host.RunFrames(20);
            return;
        }
        if (ProgressionView.InstanceIfAny?.m_FightButton is { } fight && fight.gameObject.activeInHierarchy)
        {
            m_Rerolls = 0;
            if (Trace) Console.Error.WriteLine($" fight wave {(EnemyManager.InstanceIfAny?.GetWaveIndex() ?? 0) + 1}, coins {coins}, base {GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase()?.GetStat("Life")}/{GameManager.InstanceIfAny?.GetGameMode()?.GetMainBase()?.GetStat("TotalLife")}, taken {m_Taken}");
            Tap(fight);
        }
    }

    const int c_Wanted = 1000;
    const int c_MaxRerolls = 3;
    /// <summary>Below this share of its life the keep is worth protecting first.</summary>
    const float c_HurtBase = 0.6f;

    /// <summary>
    /// What the player would rather buy: the wanted blocks (those that hurt enemies; those that protect the keep once
    /// it is hurt or when the deck has nothing that hurts), then the dearest.
    /// </summary>
    static int Worth(Block _Block, bool _DeckHurts, bool _BaseHurt)
    {
        var type = _Block.GetBlockData()?.m_Type;
        bool wanted = type == BlockType.OFFENSIVE || type == BlockType.DEFENSIVE && (_BaseHurt || !_DeckHurts);
        return (wanted ? c_Wanted : 0) + _Block.GetILCPrice();
    }

    /// <summary>A wanted block on the board that the coins pay for.</summary>
    static bool WantedOnOffer(IReadOnlyList<BoardSlot> _Cells, bool _DeckHurts, bool _BaseHurt)
    {
        for (int i = 0; i < _Cells.Count; i++)
            if (_Cells[i].GetBlock() is { } block && block.IsBuyable() && Worth(block, _DeckHurts, _BaseHurt) >= c_Wanted) return true;
        return false;
    }

    /// <summary>Two placed blocks of one kind and level, the lowest level first (the cheapest to lose a slot of).</summary>
    static bool FindPair(Level _Level, out Block _From, out Block _Onto)
    {
        var slots = _Level.GetSlots();
        _From = _Onto = null!;
        int lowest = int.MaxValue;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].GetBlock() is not { } a || a.GetMergeLevel() >= lowest) continue;
            for (int j = i + 1; j < slots.Count; j++)
                if (slots[j].GetBlock() is { } b && b.GetBlockData() == a.GetBlockData() && b.GetMergeLevel() == a.GetMergeLevel())
                {
                    _From = b;
                    _Onto = a;
                    lowest = a.GetMergeLevel();
                    break;
                }
        }
        return lowest != int.MaxValue;
    }

    static int FreeSlots(Level _Level)
    {
        int free = 0;
        foreach (var slot in _Level.GetSlots()) if (!slot.IsBusy()) free++;
        return free;
    }

    static bool AnyMoving(ChoiceBoard _Board)
    {
        foreach (var cell in _Board.GetBoardSlots())
            if (cell.GetBlock() is { } b && b.IsMoving()) return true;
        return false;
    }

    /// <summary>The first free slot (more blocks fire more often), else a placed block of the same kind and level to merge with.</summary>
    static bool FindDrop(Block _Block, Level _Level, out Vector3 _To)
    {
        var slots = _Level.GetSlots();
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].IsBusy()) continue;
            _To = slots[i].transform.position;
            return true;
        }
        for (int i = 0; i < slots.Count; i++)
        {
            var placed = slots[i].GetBlock();
            if (placed is not null && placed.GetBlockData() == _Block.GetBlockData() && placed.GetMergeLevel() == _Block.GetMergeLevel())
            {
                _To = slots[i].transform.position;
                return true;
            }
        }
        _To = default;
        return false;
    }
}
