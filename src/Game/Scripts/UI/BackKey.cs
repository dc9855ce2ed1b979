using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The back key (Escape): it goes to the topmost screen shown (the highest canvas, then the one shown last) and on
/// down until one answers it. A popup closes as its close button would, the menu backs out of an open panel to the
/// battle panel, the pause popup resumes; a screen that holds the game until it is answered (the revive offer, the
/// card pick) takes the key and does nothing. When no screen takes it during a level, the pause popup opens; on the
/// menu with nothing open nothing happens.
/// </summary>
public sealed class BackKey : Behaviour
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

    /// <summary>A screen the back key can reach (every <see cref="View{T}"/>).</summary>
    internal interface IScreen
    {
        bool isShownForBack { get; }
        int backSortingOrder { get; }
        int backShownOrder { get; }
        Answer AnswerBack();
    }

    static readonly List<IScreen> s_Shown = new();
    static readonly List<IScreen> s_Order = new();
    static int s_ShownCount;

    /// <summary>A screen started showing; the later of two screens on one canvas order is on top.</summary>
    internal static int Shown(IScreen _Screen)
    {
        if (!s_Shown.Contains(_Screen)) s_Shown.Add(_Screen);
        return ++s_ShownCount;
    }

    internal static void Hidden(IScreen _Screen) => s_Shown.Remove(_Screen);

    protected override void OnCreated() => UISystem.onBack += Press;

    protected override void OnDestroyed() => UISystem.onBack -= Press;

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
