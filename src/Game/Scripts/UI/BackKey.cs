using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The back key (Escape): it goes to the topmost layer shown (the highest canvas, then the one shown last) and on
/// down until one answers it. The layers are the game's screens and popups and what is drawn over them: the SDK's
/// popups and dialogs, the ad network's overlays, the store's purchase sheet and the review prompt. A popup closes as
/// its close button would, the menu backs out of an open panel to the battle panel, the pause popup resumes; a layer
/// that waits for its own answer (the revive offer, the card pick, a consent notice, a video still playing without
/// its close) takes the key and does nothing. When no layer takes it during a level, the pause popup opens; on the
/// menu with nothing open nothing happens.
/// </summary>
public sealed class BackKey : Behaviour, IBackPressed
{
    /// <summary>What a screen does with the back key.</summary>
    public enum Answer
    {
        /// <summary>Not this screen's: the key goes on to the screen below.</summary>
        Pass,
        /// <summary>The screen did what the key means for it.</summary>
        Handled,
        /// <summary>The screen waits for its own answer: the key is taken and nothing happens.</summary>
        Hold,
    }

    /// <summary>
    /// A layer the back key can reach: every <see cref="View{T}"/>, and the layers drawn over the game's screens, which
    /// tell the key when they are shown and hidden themselves (<see cref="Shown"/>, <see cref="Hidden"/>).
    /// </summary>
    internal interface IScreen
    {
        bool isShownForBack { get; }
        int backSortingOrder { get; }
        int backShownOrder { get; }
        Answer AnswerBack();
    }

    static readonly List<IScreen> s_Shown = new(16);
    static readonly List<IScreen> s_Order = new(16);
    static int s_ShownCount;

    /// <summary>A screen started showing; the later of two screens on one canvas order is on top.</summary>
    internal static int Shown(IScreen _Screen)
    {
        if (!s_Shown.Contains(_Screen)) s_Shown.Add(_Screen);
        return ++s_ShownCount;
    }

    internal static void Hidden(IScreen _Screen) => s_Shown.Remove(_Screen);

    /// <summary>The sorting order of the canvas a layer draws on: its own, or its nearest parent's.</summary>
    internal static int SortingOrderOf(Transform _Transform)
    {
        for (var t = _Transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } canvas) return canvas.sortingOrder;
        return 0;
    }

    public void OnBackPressed() => Press();

    /// <summary>Sends the back key down the shown screens, then to the level's pause.</summary>
    public static void Press()
    {
        s_Order.Clear();
        for (int i = s_Shown.Count - 1; i >= 0; i--)
        {
            var screen = s_Shown[i];
            if (screen is EngineObject o && !o.exists) { s_Shown.RemoveAt(i); continue; }
            if (screen.isShownForBack) s_Order.Add(screen);
        }
        s_Order.Sort(static (a, b) => a.backSortingOrder != b.backSortingOrder
            ? b.backSortingOrder.CompareTo(a.backSortingOrder)
            : b.backShownOrder.CompareTo(a.backShownOrder));
        for (int i = 0; i < s_Order.Count; i++)
        {
            if (s_Order[i].AnswerBack() != Answer.Pass)
            {
                s_Order.Clear();
                return;
            }
        }
        s_Order.Clear();

        var gm = GameManager.InstanceIfAny;
        var fsm = FSMManager.InstanceIfAny;
        if (gm is null || fsm is null || gm.IsPaused()) return;
        if (fsm.CurrentPhase is GamePhase.PLACEMENT or GamePhase.FIGHT) gm.OnPauseButton();
    }
}

/// <summary>
/// A layer drawn over the game's screens (the store's sheets, the SDK's popups, the ad overlays) that the back key
/// reaches while it is shown: from when it is enabled until it is disabled or destroyed.
/// </summary>
public abstract class BackKeyLayer : Behaviour, BackKey.IScreen
{
    int m_ShownOrder;

    /// <summary>What the layer does with the back key while it is the topmost one shown.</summary>
    protected abstract BackKey.Answer AnswerBack();

    protected override void OnEnabled() => m_ShownOrder = BackKey.Shown(this);

    protected override void OnDisabled() => BackKey.Hidden(this);

    protected override void OnDestroyed() => BackKey.Hidden(this);

    bool BackKey.IScreen.isShownForBack => exists && gameObject.exists && gameObject.activeInHierarchy;
    int BackKey.IScreen.backSortingOrder => BackKey.SortingOrderOf(transform);
    int BackKey.IScreen.backShownOrder => m_ShownOrder;
    BackKey.Answer BackKey.IScreen.AnswerBack() => AnswerBack();
}
