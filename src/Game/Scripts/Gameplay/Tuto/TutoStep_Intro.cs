using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The first level, guided: place a block, fight, merge a second one into it, fight, place a block on another
/// slot, fight. Each action is pointed at by a hand, and only the pointed block, slot or button takes input;
/// the waves themselves are fought without guidance. The third FIGHT ends the step.
/// </summary>
public sealed class TutoStep_Intro : TutoStep, IBlockReleased, IPlacementStarted
{
    public enum Phase
    {
        DragDrop_1 = 0,
        Fight_1 = 1,
        Wait_1 = 2,
        Merge = 3,
        Fight_2 = 4,
        Wait_2 = 5,
        DragDrop_2 = 6,
        Fight_3 = 7,
        End = 8,
    }

    /// <summary>Game seconds between the start of a placement and the guidance.</summary>
    public const float c_StartDelay = 1.5f;

    /// <summary>The holes over the block and its slot, and over the fight button (reference pixels).</summary>
    public Vector2 m_Block_MaskSize = new(240f, 240f);
    public Vector2 m_Fight_MaskSize = new(380f, 200f);
    public Phase m_Phase;
    /// <summary>The block and the slot the current phase asks for.</summary>
    public Block? m_Block;
    public Slot? m_Slot;

    Action<int>? m_OnFightButton;
    /// <summary>The step hears the drops and the placements from its start to its end.</summary>
    bool m_Listening;

    public override void Play()
    {
        base.Play();
        m_Phase = Phase.DragDrop_1;
        m_Block = null;
        m_Slot = null;
        m_Listening = true;
        InputManager.Instance.LockInputs(InputManager.LockReason.TUTO);
        var hud = ProgressionView.Instance;
        hud?.EnableReroll(false);
        hud?.EnableFightButton(false);
        hud?.EnablePauseButton(false);
        StartSequence(After(c_StartDelay, Phase.DragDrop_1));
    }

    /// <summary>Whatever the phase: the board's inputs and its rules back as a normal level has them, the pause button back.</summary>
    public override void End()
    {
        base.End();
        InputManager.Instance.UnlockInputs(InputManager.LockReason.TUTO);
        // The rules end with the step: left set, every other block and slot would refuse input for the rest of the level.
        ClearDragRules();
        ProgressionView.InstanceIfAny?.EnablePauseButton(true);
        m_Listening = false;
    }

    IEnumerator After(float _Seconds, Phase _Phase)
    {
        yield return new WaitSeconds(_Seconds);
        SetPhase(_Phase);
    }

    /// <summary>Clears the overlay's masks and hands, sets the phase up, then keeps it as the current one.</summary>
    public void SetPhase(Phase _Phase)
    {
        var view = TutoView.Instance;
        view?.ClearMasks();
        view?.ClearHands();
        m_OnFightButton ??= OnFightButton;
        switch (_Phase)
        {
            case Phase.DragDrop_1:
            case Phase.Merge:
                AskDragDrop(0, 1);
                break;
            case Phase.DragDrop_2:
                AskDragDrop(1, 0);
                break;
            case Phase.Fight_1:
                ProgressionView.Instance.EnableFightButton(true);
                AskFight();
                break;
            case Phase.Fight_2:
            case Phase.Fight_3:
                AskFight();
                break;
            case Phase.Wait_1:
            case Phase.Wait_2:
                // The wave is fought without guidance; nothing on the overlay stands in the way of what a fight shows.
                view?.EnableInputFilter(false);
                break;
            case Phase.End:
                view?.Hide();
                m_Phase = _Phase;
                End();
                return;
        }
        m_Phase = _Phase;
    }

    /// <summary>The block of a board cell onto a slot of the level.</summary>
    void AskDragDrop(int _Cell, int _SlotIndex)
    {
        var cells = ChoiceManager.Instance.GetChoiceBoard()?.GetBoardSlots();
        var slots = GameManager.Instance.GetGameMode()?.GetLevel()?.GetSlots();
        m_Block = cells is not null && _Cell < cells.Count ? cells[_Cell].GetBlock() : null;
        m_Slot = slots is not null && _SlotIndex < slots.Count ? slots[_SlotIndex] : null;
        if (m_Block is null || m_Slot is null)
        {
            Log.Error("Tutorial: no block on board cell " + _Cell + " or no slot " + _SlotIndex + " to point at");
            return;
        }
        SetupDragDrop(m_Block, m_Slot, m_Block_MaskSize, 0f);
    }

    void AskFight()
    {
        var button = ProgressionView.Instance.m_FightButton?.GetComponent<RectTransform>();
        if (button is null) return;
        SetupTap(button, TutoMaskShape.RECT, m_Fight_MaskSize, 0f, m_OnFightButton!);
    }

    /// <summary>A block let go, before its drop applies: the asked drop moves the step on; anything else is ignored.</summary>
    public void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge)
    {
        if (!m_Listening) return;
        switch (m_Phase)
        {
            case Phase.DragDrop_1 when m_Block is not null && _Block == m_Block && _Slot == m_Slot:
                SetPhase(Phase.Fight_1);
                break;
            case Phase.Merge when m_Block is not null && _Block == m_Block && _IsMerge:
                SetPhase(Phase.Fight_2);
                break;
            case Phase.DragDrop_2 when m_Block is not null && _Block == m_Block && _Slot == m_Slot:
                SetPhase(Phase.Fight_3);
                break;
        }
    }

    /// <summary>The tap on the fight button's hole: the fight starts, then the step moves on.</summary>
    void OnFightButton(int _Param)
    {
        if (m_Phase is not (Phase.Fight_1 or Phase.Fight_2 or Phase.Fight_3)) return;
        ProgressionView.Instance.OnFightButton();
        switch (m_Phase)
        {
            case Phase.Fight_1: SetPhase(Phase.Wait_1); break;
            case Phase.Fight_2: SetPhase(Phase.Wait_2); break;
            case Phase.Fight_3: SetPhase(Phase.End); break;
        }
    }

    public void OnPlacementStarted()
    {
        if (!m_Listening) return;
        if (m_Phase == Phase.Wait_1) StartSequence(After(c_StartDelay, Phase.Merge));
        else if (m_Phase == Phase.Wait_2) StartSequence(After(c_StartDelay, Phase.DragDrop_2));
    }
}
