using System.Collections;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>Holds the delegate type of the screens' static events.</summary>
public abstract class View
{
    /// <summary>A screen's show, hide or end-of-transition announcement.</summary>
    public delegate void StateEvent();
}

/// <summary>
/// Base of every screen and popup: one per type in the scene, with an alpha group over its widgets. A view
/// starts hidden and inactive, fades in and out over unscaled time, and announces its transitions through
/// static events of its own type T.
/// </summary>
public abstract class View<T> : SingletonMB<T>, BackKey.IScreen, IBuildsContent, IPreparesListeners where T : View<T>
{
    void IPreparesListeners.PrepareListeners()
    {
        Objects.PrepareListeners<IViewShown<T>>();
        Objects.PrepareListeners<IViewHidden<T>>();
        Objects.PrepareListeners<IViewTransitionFinished<T>>();
    }

    /// <summary>Raised by every <see cref="Show"/>, also when the screen was already visible.</summary>
    public static event View.StateEvent? onShow;
    /// <summary>Raised by every <see cref="Hide"/>, also when the screen was already hidden.</summary>
    public static event View.StateEvent? onHide;
    /// <summary>Raised when a fade sequence ends.</summary>
    public static event View.StateEvent? onTransitionFinished;

    /// <summary>Seconds of unscaled time for a fade-in.</summary>
    public float m_FadeInDuration = 0.3f;
    /// <summary>Seconds of unscaled time for a fade-out.</summary>
    public float m_FadeOutDuration = 0.3f;
    /// <summary>The screen's alpha group; the one on the screen's object when the template sets none.</summary>
    public CanvasGroup? m_Group;
    /// <summary>The logical visibility: it changes at the start of a transition, not at its end.</summary>
    protected bool m_Visible;

    CanvasGroup group
    {
        get
        {
            if (m_Group is null || !m_Group.exists)
                m_Group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return m_Group;
        }
    }

    /// <summary>The creation hook: puts the screen into its hidden state. Overrides call the base first.</summary>
    protected override void OnCreated() => Init();

    /// <summary>A screen destroyed while shown (a scene reload) leaves the back key's list, which would keep it alive.</summary>
    protected override void OnDestroyed()
    {
        BackKey.Hidden(this);
        base.OnDestroyed();
    }

    /// <summary>The hidden state at once: invisible, alpha 0, no input, object inactive. No event.</summary>
    public virtual void Init()
    {
        m_Visible = false;
        var g = group;
        g.alpha = 0f;
        g.interactable = false;
        g.blocksRaycasts = false;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Whether the screen's content is built: a screen whose manager fills it (the pass rows, the dungeon cards) has it
    /// built the first time it shows or something aims at it first (<see cref="EnsureContent"/>), not at every start-up.
    /// </summary>
    public bool contentBuilt => m_Content.built;

    ContentOnFirstShow m_Content;

    /// <summary>Builds the screen's content unless it is built already (see <see cref="ContentOnFirstShow"/>).</summary>
    public void EnsureContent() => m_Content.Ensure(this);

    bool IBuildsContent.BuildContent() => BuildContent();

    /// <summary>Builds what the screen leaves to its first show; false when it cannot yet (its manager is not ready), so the next show tries again.</summary>
    protected virtual bool BuildContent() => true;

    public virtual void Show()
    {
        EnsureContent();
        if (!m_Visible) Transition(true);
        foreach (var listener in Objects.Listeners<IViewShown<T>>()) listener.OnViewShown((T)this);
        onShow?.Invoke();
    }

    public virtual void Hide()
    {
        if (m_Visible) Transition(false);
        foreach (var listener in Objects.Listeners<IViewHidden<T>>()) listener.OnViewHidden((T)this);
        onHide?.Invoke();
    }

    public bool IsVisible() => m_Visible;

    // ---- the back key ----------------------------------------------------------------------------------

    int m_ShownOrder;

    /// <summary>
    /// True for a screen that holds the game paused until the player answers it (the revive offer, the card pick):
    /// the back key does nothing while it is shown.
    /// </summary>
    public virtual bool holdsPauseUntilAnswered => false;

    /// <summary>
    /// What the back key does while this is the topmost screen shown: a popup does what its close button does and
    /// answers <see cref="BackKey.Answer.Handled"/>; a screen that is not for the key lets it go on to the one below.
    /// </summary>
    public virtual BackKey.Answer OnBackKey() => holdsPauseUntilAnswered ? BackKey.Answer.Hold : BackKey.Answer.Pass;

    bool BackKey.IScreen.isShownForBack => exists && m_Visible && gameObject.activeInHierarchy;
    int BackKey.IScreen.backShownOrder => m_ShownOrder;

    int BackKey.IScreen.backSortingOrder => BackKey.SortingOrderOf(transform);

    BackKey.Answer BackKey.IScreen.AnswerBack() => holdsPauseUntilAnswered ? BackKey.Answer.Hold : OnBackKey();

    /// <summary>Starts a fade toward the new visibility; a fade already running keeps running beside it.</summary>
    public void Transition(bool visible)
    {
        m_Visible = visible;
        if (visible) m_ShownOrder = BackKey.Shown(this);
        else BackKey.Hidden(this);
        if (visible) gameObject.SetActive(true);
        var g = group;
        g.interactable = false;
        g.blocksRaycasts = false;
        if (!gameObject.activeInHierarchy)
        {
            // A screen under an inactive parent can't run its fade; it takes the end state at once, so
            // callers waiting for the end of the transition are not left waiting.
            g.alpha = visible ? 1f : 0f;
            if (visible) { g.interactable = true; g.blocksRaycasts = true; }
            RaiseTransitionFinished();
            if (!visible) gameObject.SetActive(false);
            return;
        }
        StartFade(visible ? m_FadeInDuration : m_FadeOutDuration);
    }

    // The fades and their sequences, kept for the next transitions: one that has ended runs the next fade, so
    // showing and hiding a screen makes nothing once it has faded once (two fades running at once have one each).
    readonly List<FadeRoutine> m_Fades = new(1);

    void StartFade(float _Duration)
    {
        FadeRoutine? fade = null;
        for (int i = 0; i < m_Fades.Count && fade is null; i++)
            if (m_Fades[i].m_Sequence is not { isDone: false }) fade = m_Fades[i];
        if (fade is null) m_Fades.Add(fade = new FadeRoutine(this));
        fade.Begin(_Duration);
        StartSequence(ref fade.m_Sequence, fade);
    }

    void RaiseTransitionFinished()
    {
        foreach (var listener in Objects.Listeners<IViewTransitionFinished<T>>()) listener.OnViewTransitionFinished((T)this);
        onTransitionFinished?.Invoke();
    }

    /// <summary>
    /// The fade: its own progress grows by unscaled frame time over the duration, and every step reads the
    /// current visibility, so a later Show or Hide turns it around. A routine object of the view's, started again for
    /// each transition.
    /// </summary>
    sealed class FadeRoutine : IEnumerator
    {
        readonly View<T> m_View;
        public Sequence? m_Sequence;
        float m_Duration, m_T;
        CanvasGroup? m_Group;
        // 0: not begun, 1: waiting a frame after a step, 2: over.
        int m_State;

        public FadeRoutine(View<T> _View) => m_View = _View;

        public void Begin(float _Duration)
        {
            m_Duration = _Duration;
            m_T = 0f;
            m_Group = null;
            m_State = 0;
        }

        public object? Current => null;
        public void Reset() => m_State = 0;

        public bool MoveNext()
        {
            var view = m_View;
            switch (m_State)
            {
                case 0:
                    m_Group = view.group;
                    if (view.m_Visible)
                    {
                        m_Group.interactable = true;
                        m_Group.blocksRaycasts = true;
                    }
                    m_T = 0f;
                    Advance();
                    m_State = 1;
                    return true;
                case 1:
                    if (m_T >= 1f)
                    {
                        m_State = 2;
                        var g = m_Group!;
                        g.alpha = view.m_Visible ? 1f : 0f;
                        if (!view.m_Visible)
                        {
                            g.interactable = false;
                            g.blocksRaycasts = false;
                        }
                        view.RaiseTransitionFinished();
                        if (!view.m_Visible) view.gameObject.SetActive(false);
                        return false;
                    }
                    Advance();
                    return true;
                default:
                    return false;
            }
        }

        void Advance()
        {
            // A duration of 0 (or less) completes in one step instead of dividing by zero.
            m_T += m_Duration > 0f ? Time.unscaledDeltaTime / m_Duration : 1f;
            m_Group!.alpha = m_View.m_Visible ? m_T : 1f - m_T;
        }
    }
}

// What a component implements to hear one screen's events (T is the screen's type): each raise calls every component
// that implements the interface for that screen, then the event's own subscribers.

/// <summary>Hears <see cref="View{T}.onShow"/> of the screen T.</summary>
public interface IViewShown<T> where T : View<T> { void OnViewShown(T _View); }

/// <summary>Hears <see cref="View{T}.onHide"/> of the screen T.</summary>
public interface IViewHidden<T> where T : View<T> { void OnViewHidden(T _View); }

/// <summary>Hears <see cref="View{T}.onTransitionFinished"/> of the screen T.</summary>
public interface IViewTransitionFinished<T> where T : View<T> { void OnViewTransitionFinished(T _View); }
