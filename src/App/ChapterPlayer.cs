using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// A scripted player for headless runs: it plays the game through the same pointer the window feeds. From the menu
/// it presses PLAY; in placement it drags the block it likes best that it can pay for (one that hurts enemies,
/// else the dearest, and another kind only when 10 coins remain after it) onto a free slot (or, with none left,
/// onto a block it merges with), rerolls up to twice a placement while nothing that hurts enemies is on offer, and
/// then presses FIGHT; it casts the hero's spell whenever it is ready, takes the first card of every pick, refuses
/// the revive, taps through the end screen and the rewards back to the menu and closes the menu's popups and the shop's
/// start-up offers.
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

    /// <summary>Frames the player waits between two looks at the game when there is nothing to do.</summary>
    public int m_IdleFrames = 10;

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
        if (EndView.InstanceIfAny is { } end && end.IsVisible())
        {
            if (Ready(end) && end.m_ContinueCallback is not null && end.m_ContinueButton is { } cb) Tap(cb);
            return;
        }
        if (ReviveView.InstanceIfAny is { } revive && revive.IsVisible())
        {
            if (Ready(revive) && revive.transform.Find("Card")?.Find("NoThanks") is { } no) Tap(no.gameObject.GetComponent<RectTransform>());
            return;
        }
        if (CardChoiceView.InstanceIfAny is { } pick && pick.IsVisible())
        {
            if (Ready(pick) && CardManager.InstanceIfAny is { } cards && cards.IsPlayingChoice() && pick.GetCardUIs().Count > 0)
                Tap(pick.GetCardUIs()[0].GetComponent<RectTransform>());
            return;
        }
        switch (fsm.CurrentPhase)
        {
            case GamePhase.PREPARATION:
                if (PreparationView.InstanceIfAny is { } menu && Ready(menu) && !(LoadingView.InstanceIfAny?.IsVisible() ?? false))
                {
                    var play = menu.m_CombatPanel?.transform.Find("PlayButton");
                    if (play is not null) Tap(play.gameObject.GetComponent<RectTransform>());
                }
                break;
            case GamePhase.PLACEMENT:
                Place();
                break;
            case GamePhase.FIGHT:
                // The spell as soon as it is ready.
                if (SpellView.InstanceIfAny is { } spell && spell.IsVisible() && spell.m_Button is { } sb && sb.interactable && sb.gameObject.activeInHierarchy
                    && AllyManager.InstanceIfAny is { m_IsSpellReady: true } && !(InputManager.InstanceIfAny?.IsLocked() ?? true))
                    Tap(sb);
                break;
        }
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
        var cells = board.GetBoardSlots();
        Block? best = null;
        Vector3 to = default;
        for (int i = 0; i < cells.Count; i++)
        {
            var block = cells[i].GetBlock();
            if (block is null || !block.IsBuyable()) continue;
            // Coins for a block that hurts enemies come first: another kind only with 10 left after it.
            if (Worth(block) < 1000 && coins - block.GetILCPrice() < 10) continue;
            if (best is not null && Worth(block) <= Worth(best)) continue;
            if (FindDrop(block, level, out var target))
            {
                best = block;
                to = target;
            }
        }
        // No block that hurts enemies on offer: a reroll while the coins still pay for one after it.
        if ((best is null || Worth(best) < 1000) && m_Rerolls < 2 && choices!.GetFreeRerollCount() + (coins >= choices.GetRerollPrice() + 10 ? 1 : 0) > 0
            && ProgressionView.InstanceIfAny?.m_RerollButton is { } reroll && reroll.gameObject.activeInHierarchy && reroll.interactable)
        {
            m_Rerolls++;
            Tap(reroll);
            m_Host.RunFrames(20);
            return;
        }
        if (best is not null)
        {
            m_Pointer.Drag(camera.WorldToReference(best.transform.position), camera.WorldToReference(to), 8);
            m_Host.RunFrames(20);
            return;
        }
        if (ProgressionView.InstanceIfAny?.m_FightButton is { } fight && fight.gameObject.activeInHierarchy)
        {
            m_Rerolls = 0;
            Tap(fight);
        }
    }

    /// <summary>What the player would rather buy: blocks that hurt enemies first, then the dearest.</summary>
    static int Worth(Block _Block) => (_Block.GetData()?.m_Type == BlockType.OFFENSIVE ? 1000 : 0) + _Block.GetILCPrice();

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
            if (placed is not null && placed.GetData() == _Block.GetData() && placed.GetMergeLevel() == _Block.GetMergeLevel())
            {
                _To = slots[i].transform.position;
                return true;
            }
        }
        _To = default;
        return false;
    }
}
