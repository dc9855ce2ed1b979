/*
 * Pins down how a View fades, takes input and raises its static events, using a screen type
 * private to these tests. The constructor builds one hidden screen under a canvas and attaches
 * counters for show, hide and finished transitions; each test then calls Show or Hide and runs an
 * exact number of frames. Frame counts matter, because Show itself makes the first fade step:
 * after n more frames the progress is (n + 1)/18. Dispose removes the handlers and restores the
 * time scale, both of which are static state.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.Game.Tests.UI;

/// <summary>A screen type of its own, so its static events belong to these tests only.</summary>
public sealed class FadeTestView : View<FadeTestView>
{
}

public sealed class ViewTests : IDisposable
{
    readonly HeadlessHost m_Host;
    readonly FadeTestView m_View;
    readonly CanvasGroup m_Group;
    int m_Shows, m_Hides, m_Finished;

    public ViewTests()
    {
        Scenes.Register("view-test", static () => { });
        m_Host = new HeadlessHost(3).Boot("view-test");
        m_Host.Step();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = Objects.Create("FadeTestView", canvas.transform, g =>
        {
            // The stretched rectangle and the Image give the pointer test something to hit at its
            // chosen position.
            g.AddComponent<RectTransform>().Stretch();
            g.AddComponent<Image>();
            g.AddComponent<FadeTestView>();
        });
        m_View = go.GetComponent<FadeTestView>()!;
        // No CanvasGroup is added above, so the lookup relies on the view bringing its own.
        m_Group = go.GetComponent<CanvasGroup>()!;
        // The counters start only now, after the screen exists, so they hold what the tests cause.
        FadeTestView.onShow += OnShow;
        FadeTestView.onHide += OnHide;
        FadeTestView.onTransitionFinished += OnFinished;
    }

    public void Dispose()
    {
        FadeTestView.onShow -= OnShow;
        FadeTestView.onHide -= OnHide;
        FadeTestView.onTransitionFinished -= OnFinished;
        // Two tests set the time scale to zero; left so, it would carry over into whatever test
        // runs next.
        Time.timeScale = 1f;
    }

    void OnShow() => m_Shows++;
    void OnHide() => m_Hides++;
    void OnFinished() => m_Finished++;

    [Fact]
    public void Starts_hidden_and_inactive_without_events()
    {
        Assert.False(m_View.IsVisible());
        Assert.False(m_View.gameObject.activeSelf);
        Assert.Equal(0f, m_Group.alpha);
        Assert.False(m_Group.interactable);
        Assert.False(m_Group.blocksRaycasts);
        Assert.Same(m_View, FadeTestView.Instance);
        Assert.Equal((0, 0, 0), (m_Shows, m_Hides, m_Finished));
    }

    [Fact]
    public void Show_fades_in_over_unscaled_time_and_accepts_input_at_once()
    {
        m_View.Show();
        Assert.True(m_View.IsVisible());
        Assert.True(m_View.gameObject.activeSelf);
        Assert.True(m_Group.interactable);
        Assert.True(m_Group.blocksRaycasts);
        Assert.Equal(1, m_Shows);
        // The first step adds one frame of 1/60 s over 0.3 s.
        Assert.Equal(1f / 18f, m_Group.alpha, 4);
        // Sixteen frames after the step made by Show give 17/18, about 0.944, the last value below
        // 1.
        m_Host.RunFrames(16);
        Assert.True(m_Group.alpha < 1f);
        // The eighteenth step brings the accumulated unscaled time to 0.3 s: alpha 1.
        m_Host.RunFrames(1);
        Assert.Equal(1f, m_Group.alpha);
        Assert.Equal(0, m_Finished);
        // The next step finds the progress at 1 and ends the fade.
        m_Host.RunFrames(1);
        Assert.Equal(1, m_Finished);
    }

    [Fact]
    public void A_fade_completes_at_time_scale_zero()
    {
        Time.timeScale = 0f;
        m_View.Show();
        // With the step made by Show, 20 frames are enough for the 18 fade steps and the closing
        // one that raises the event.
        m_Host.RunFrames(20);
        Assert.Equal(1f, m_Group.alpha);
        Assert.Equal(1, m_Finished);
        m_View.Hide();
        m_Host.RunFrames(20);
        Assert.False(m_View.gameObject.activeSelf);
        Assert.Equal(2, m_Finished);
    }

    [Fact]
    public void Show_twice_gives_one_fade_and_two_show_events()
    {
        m_View.Show();
        m_Host.RunFrames(5);
        // Show plus five frames stands at 6/18. A second Show that started another fade would move
        // this value at once, as the first step runs inside the call.
        float alpha = m_Group.alpha;
        m_View.Show();
        Assert.Equal(alpha, m_Group.alpha);
        Assert.Equal(2, m_Shows);
        m_Host.RunFrames(40);
        Assert.Equal(1, m_Finished);
    }

    [Fact]
    public void Hide_on_a_screen_never_shown_only_raises_its_event()
    {
        m_View.Hide();
        Assert.Equal(1, m_Hides);
        Assert.False(m_View.gameObject.activeSelf);
        // Enough frames for a whole fade to run, so a zero count shows that none was started.
        m_Host.RunFrames(30);
        Assert.Equal(0, m_Finished);
    }

    [Fact]
    public void Hide_during_a_fade_in_refuses_input_and_ends_hidden_with_one_event()
    {
        m_View.Show();
        m_Host.RunFrames(8); // the fade-in's progress is 9/18
        // Hide changes input and visibility immediately but leaves the running fade-in to carry
        // on; the outcome is settled when that fade ends.
        m_View.Hide();
        Assert.False(m_Group.interactable);
        Assert.False(m_Group.blocksRaycasts);
        Assert.False(m_View.IsVisible());
        // The fade-in reaches 1 after 9 more frames; it finds the screen hidden and deactivates it.
        m_Host.RunFrames(9);
        Assert.True(m_View.gameObject.activeSelf);
        m_Host.RunFrames(1);
        Assert.False(m_View.gameObject.activeSelf);
        Assert.Equal(0f, m_Group.alpha);
        Assert.Equal(1, m_Finished);
        // Waits long enough for a separate fade-out to finish, proving that the hidden screen gets
        // none.
        m_Host.RunFrames(30);
        Assert.Equal(1, m_Finished);
    }

    [Fact]
    public void Show_during_a_fade_out_accepts_input_at_once_and_gives_two_events()
    {
        m_View.Show();
        m_Host.RunFrames(30);
        Assert.Equal(1, m_Finished);
        m_View.Hide();
        m_Host.RunFrames(6);
        m_View.Show();
        Assert.True(m_Group.interactable);
        Assert.True(m_Group.blocksRaycasts);
        m_Host.RunFrames(40);
        Assert.True(m_View.gameObject.activeSelf);
        Assert.Equal(1f, m_Group.alpha);
        // One finish from the first fade-in and two more after Hide, unlike a Hide during a
        // fade-in, which ends with a single one.
        Assert.Equal(3, m_Finished);
    }

    [Fact]
    public void Deactivation_ends_the_fade()
    {
        m_View.Show();
        m_Host.RunFrames(3);
        m_View.gameObject.SetActive(false);
        // Read after the deactivation, then compared after reactivation: the fade, stopped at its
        // fourth step of 18, must not resume or report an end.
        float alpha = m_Group.alpha;
        m_View.gameObject.SetActive(true);
        m_Host.RunFrames(40);
        Assert.Equal(alpha, m_Group.alpha);
        Assert.Equal(0, m_Finished);
    }

    [Fact]
    public void A_fade_of_zero_seconds_completes_without_dividing_by_zero()
    {
        m_View.m_FadeInDuration = 0f;
        Time.timeScale = 0f;
        m_View.Show();
        // Float division by zero does not throw but gives infinity or NaN, so the exact value 1 is
        // what shows the case is handled.
        Assert.Equal(1f, m_Group.alpha);
        // Even a fade without duration raises its finished event one step after reaching alpha 1,
        // not inside Show.
        m_Host.Step();
        Assert.Equal(1, m_Finished);
    }

    [Fact]
    public void A_hidden_screen_takes_no_presses_and_a_shown_one_does()
    {
        var pointer = new Wendhold.Engine.Testing.VirtualPointer(m_Host);
        pointer.Tap(new System.Numerics.Vector2(500, 500));
        Assert.False(Input.pressTakenByUI);
        m_View.Show();
        // The test does not wait for the fade-in first, since a screen takes input from the moment
        // of Show.
        pointer.MoveTo(new System.Numerics.Vector2(500, 500)).Press();
        Assert.True(Input.pressTakenByUI);
        pointer.Release();
    }
}
