using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The picture of the guide beside a line of tutorial text.</summary>
public enum TutoCharacterStance
{
    EXPLAIN = 0,
    ACTION = 1,
    CONGRATS = 2,
}

/// <summary>
/// One scripted step of the tutorial: it drives the overlay and the board's input rules, waits for the player, and
/// says when it is over; the tutorial manager then saves it as done under "Tuto" + its save key. The set-ups below
/// are shared by every step; each turns the overlay's input filter on and ends by showing the overlay.
/// </summary>
public abstract class TutoStep : Behaviour
{
    public delegate void OnTutoStepDone(TutoStep _Step);

    /// <summary>A line of tutorial text: what it says, where its box stands, how tall it is and the guide's picture.</summary>
    public sealed class TutoLine
    {
        public string m_Text = "";
        /// <summary>The text box's anchored y, in reference pixels from the top.</summary>
        public float m_YPos;
        public float m_YSize = 260f;
        public TutoCharacterStance m_Stance;
    }

    public event OnTutoStepDone? onTutoStepDone;

    /// <summary>Saved as "Tuto" + this key once the step is done.</summary>
    public string m_SaveKey = "";
    public bool m_IsPlaying;

    public virtual void Play() => m_IsPlaying = true;

    /// <summary>When playing: no longer playing, and the step says it is done.</summary>
    public virtual void End()
    {
        if (!m_IsPlaying) return;
        m_IsPlaying = false;
        onTutoStepDone?.Invoke(this);
    }

    public bool IsPlaying() => m_IsPlaying;
    public bool IsDone() => SaveManager.IsTutoStepDone(m_SaveKey);

    // ---- the overlay set-ups ------------------------------------------------------------------------

    /// <summary>A line of text over the darkened screen, with the validation button.</summary>
    public void SetupSimpleLine(TutoLine _Line, float _FilterAlpha)
    {
        var view = TutoView.Instance;
        if (view is null) return;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(true, _FilterAlpha);
        SetLine(view, _Line);
        view.EnableValidationButton(true);
        view.Show();
    }

    /// <summary>One hole at a canvas point; its button, when enabled, calls back with the parameter.</summary>
    public TutoMask? SetupMaskLine(TutoMaskShape _Shape, Vector2 _UIPos, Vector2 _MaskSize, float _FilterAlpha, bool _EnableButton, Action<int>? _Callback, int _Param)
    {
        var view = TutoView.Instance;
        if (view is null) return null;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(true, _FilterAlpha);
        var mask = view.RegisterMask(_Shape, new Vector3(_UIPos, 0f), _MaskSize, _EnableButton, _Callback, _Param);
        view.EnableTutoText(false);
        view.EnableValidationButton(!_EnableButton);
        view.Show();
        return mask;
    }

    /// <summary>One hole following a widget; its button, when enabled, calls back with the parameter.</summary>
    public TutoMask? SetupMaskLine(TutoMaskShape _Shape, RectTransform _Target, Vector2 _MaskSize, float _FilterAlpha, bool _EnableButton, Action<int>? _Callback, int _Param)
    {
        var view = TutoView.Instance;
        if (view is null) return null;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(true, _FilterAlpha);
        var mask = view.RegisterMask(_Shape, _Target, _MaskSize, _EnableButton, _Callback, _Param);
        view.EnableTutoText(false);
        view.EnableValidationButton(!_EnableButton);
        view.Show();
        return mask;
    }

    /// <summary>
    /// Only this block may be picked up and only this slot takes it; a hand shows the move from the block to the slot,
    /// under a line of text, with no darkening.
    /// </summary>
    public void SetupDragDrop(Block _Block, Slot _Slot, TutoLine _Line)
    {
        var view = TutoView.Instance;
        if (view is null) return;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(false, 0f);
        SetDragRules(_Block, _Slot);
        PlayDragHand(view, _Block, _Slot);
        SetLine(view, _Line);
        view.EnableValidationButton(false);
        view.Show();
    }

    /// <summary>
    /// Only this block may be picked up and only this slot takes it; a hand shows the move, and a round hole without a
    /// button over the block and over the slot lets the press reach them through the darkening.
    /// </summary>
    public void SetupDragDrop(Block _Block, Slot _Slot, Vector2 _MaskSize, float _FilterAlpha)
    {
        var view = TutoView.Instance;
        if (view is null) return;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(true, _FilterAlpha);
        SetDragRules(_Block, _Slot);
        PlayDragHand(view, _Block, _Slot);
        view.RegisterMask(TutoMaskShape.CIRCLE, _Block.gameObject, _MaskSize, false, null, 0);
        view.RegisterMask(TutoMaskShape.CIRCLE, _Slot.gameObject, _MaskSize, false, null, 0);
        view.EnableTutoText(false);
        view.EnableValidationButton(false);
        view.Show();
    }

    /// <summary>
    /// Inputs on the board stop; a hand taps on the widget and a hole over it takes the tap, calling back with 0.
    /// </summary>
    public TutoMask? SetupTap(RectTransform _Element, TutoMaskShape _Shape, Vector2 _MaskSize, float _FilterAlpha, Action<int> _Callback)
    {
        var view = TutoView.Instance;
        if (view is null) return null;
        view.EnableInputFilter(true);
        view.EnableMaskContainer(true, _FilterAlpha);
        InputManager.Instance.LockInputs(InputManager.LockReason.TUTO);
        view.RegisterHand(new Vector3(_Element.worldCenter, 0f))?.Play(_Element.gameObject, false);
        var mask = view.RegisterMask(_Shape, _Element, _MaskSize, true, _Callback, 0);
        view.EnableTutoText(false);
        view.EnableValidationButton(false);
        view.Show();
        return mask;
    }

    /// <summary>Masks and hands cleared, board inputs stopped, the block and slot rules lifted, the overlay hidden.</summary>
    public void EndDragDrop()
    {
        var view = TutoView.Instance;
        view?.ClearMasks();
        view?.ClearHands();
        var input = InputManager.Instance;
        input?.LockInputs(InputManager.LockReason.TUTO);
        ClearDragRules();
        view?.Hide();
    }

    /// <summary>The canvas point (reference pixels) where the main camera shows a world position.</summary>
    public static Vector2 GetUIPos(Vector3 _WorldPos)
    {
        var cam = MainCamera.InstanceIfAny?.m_Camera;
        if (cam is null || !cam.exists) cam = Wendhold.Engine.Rendering.Camera.main;
        return cam is null ? Vector2.Zero : cam.WorldToReference(_WorldPos);
    }

    // ---- shared pieces ------------------------------------------------------------------------------

    static void SetLine(TutoView _View, TutoLine _Line)
    {
        _View.SetTutoText(_Line.m_Text, _Line.m_YPos, _Line.m_YSize, _Line.m_Stance);
        _View.EnableTutoText(true);
    }

    static void SetDragRules(Block _Block, Slot _Slot)
    {
        var input = InputManager.Instance;
        if (input is null) return;
        input.UnlockInputs(InputManager.LockReason.TUTO);
        input.SetBlockRule(true, _Block);
        input.SetSlotRule(true, _Slot);
    }

    /// <summary>Lifts the rules that let only one block and one slot take input.</summary>
    protected static void ClearDragRules()
    {
        var input = InputManager.Instance;
        if (input is null) return;
        input.SetBlockRule(false, null);
        input.SetSlotRule(false, null);
    }

    static void PlayDragHand(TutoView _View, Block _Block, Slot _Slot)
        => _View.RegisterHand(new Vector3(GetUIPos(_Block.transform.position), 0f))?.Play(_Block.gameObject, _Slot.gameObject, true, false);
}
