/*
 * Steps a headless host and reads the scales, angles, sprites and colours that the small animation
 * components leave behind. The test class is created anew for each test, so the constructor gives
 * each one a freshly booted empty scene, and Dispose puts back the static time scale that some
 * tests set to zero. A step lasts 1/60 s, and the frame counts in the tests are worked out from
 * that.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.Game.Tests.UI;

public sealed class UIAnimationTests : IDisposable
{
    readonly HeadlessHost m_Host;

    public UIAnimationTests()
    {
        Scenes.Register("anim-test", static () => { });
        m_Host = new HeadlessHost(5).Boot("anim-test");
        m_Host.Step();
    }

    public void Dispose() => Time.timeScale = 1f;

    /// <summary>
    /// Rises from 0 to 1 and falls back to 0, so a pulse using it is at scale one at both ends and
    /// at its full factor half-way.
    /// </summary>
    static Curve Breath => new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    [Fact]
    public void A_looping_pulse_breathes_between_one_and_its_factor_until_stopped()
    {
        var go = new GameObject("Block");
        var pulse = go.AddComponent<PulseAnim>();
        pulse.m_Loop = true;
        pulse.m_ScaleFactor = 1.2f;
        pulse.m_Duration = 0.5f;
        pulse.m_Curve = Breath;
        pulse.Play();
        float min = float.MaxValue, max = float.MinValue;
        // 300 frames are 5 s, ten whole pulses of 30 frames each.
        for (int i = 0; i < 300; i++)
        {
            m_Host.Step();
            min = MathF.Min(min, go.transform.localScale.X);
            max = MathF.Max(max, go.transform.localScale.X);
        }
        // The upper limit allows for frames that do not fall exactly on the curve's ends; the
        // scale still may not drop below one.
        Assert.InRange(min, 1f, 1.02f);
        Assert.InRange(max, 1.18f, 1.2f);
        pulse.Stop();
        Assert.Equal(Vector3.One, go.transform.localScale);
        // Stop resets the scale at once, and these frames show that nothing writes to it
        // afterwards.
        m_Host.RunFrames(5);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void A_single_pulse_ends_at_scale_one_and_play_restarts_it()
    {
        var go = new GameObject("Slot");
        var pulse = go.AddComponent<PulseAnim>();
        pulse.m_Duration = 0.2f;
        pulse.m_Curve = Breath;
        pulse.Play();
        // The pulse lasts 12 frames, so six reach its middle, where Breath is at its top. Ten more
        // run past the end.
        m_Host.RunFrames(6);
        Assert.True(go.transform.localScale.X > 1.1f);
        m_Host.RunFrames(10);
        Assert.Equal(1f, go.transform.localScale.X);
        pulse.Play();
        m_Host.RunFrames(6);
        Assert.True(go.transform.localScale.X > 1.1f);
    }

    [Fact]
    public void A_pulse_played_again_while_it_runs_or_after_a_stop_starts_over()
    {
        var go = new GameObject("Spell");
        var pulse = go.AddComponent<PulseAnim>();
        pulse.m_Duration = 0.2f;
        pulse.m_Curve = Breath;
        pulse.Play();
        m_Host.RunFrames(6);
        float peak = go.transform.localScale.X;
        // Half-way: played again, it rises from the start once more and ends at one.
        pulse.Play();
        m_Host.Step();
        Assert.True(go.transform.localScale.X < peak);
        // One step and these five make six frames since the restart, the same point at which peak
        // was taken. A pulse that had gone on from half-way would be at its end by now.
        m_Host.RunFrames(5);
        Assert.Equal(peak, go.transform.localScale.X, 4);
        m_Host.RunFrames(10);
        Assert.Equal(1f, go.transform.localScale.X);

        // Stopped part-way and played in the same frame, then stopped and played a frame later: each a whole pulse.
        foreach (bool sameFrame in new[] { true, false })
        {
            pulse.Play();
            m_Host.RunFrames(3);
            pulse.Stop();
            Assert.Equal(1f, go.transform.localScale.X);
            // The two cases differ only in whether a frame passes between Stop and Play. A
            // leftover of the stopped run could disturb the new one in either case.
            if (!sameFrame) m_Host.Step();
            pulse.Play();
            m_Host.RunFrames(6);
            Assert.Equal(peak, go.transform.localScale.X, 4);
            m_Host.RunFrames(10);
            Assert.Equal(1f, go.transform.localScale.X);
        }
    }

    [Theory]
    [InlineData(false, false)] // scaled: frozen by the pause
    [InlineData(true, true)]   // unscaled: keeps running
    public void Pause_freezes_scaled_pulses_rotations_and_frames(bool unscaled, bool moves)
    {
        var go = new GameObject("Thing");
        var pulse = go.AddComponent<PulseAnim>();
        pulse.m_Loop = true;
        pulse.m_Duration = 1f;
        pulse.m_Curve = Breath;
        pulse.m_UseUnscaledTime = unscaled;
        var spinner = new GameObject("Spinner");
        var rotate = spinner.AddComponent<Rotate>();
        rotate.m_Speed = 90f;
        // The two components name their switch in opposite senses, hence the negation.
        rotate.m_UseScaledTime = !unscaled;
        var flip = new GameObject("Flip");
        var sr = flip.AddComponent<SpriteRenderer>();
        var anim = flip.AddComponent<SpriteAnim>();
        anim.m_SpriteRenderer = sr;
        anim.m_FrameDuration = 0.05f;
        anim.m_Sprites = new List<string> { "a", "b", "c" };
        pulse.Play();
        m_Host.RunFrames(10);
        Time.timeScale = 0f;
        // One frame passes under the pause before the values are noted, so the last movement of
        // running time is not taken for movement during the pause.
        m_Host.Step();
        float scale = go.transform.localScale.X, angle = spinner.transform.localRotation;
        int frame = anim.m_FrameIndex;
        // A third of a second: the unscaled spinner turns another 30 degrees, and the unscaled
        // pulse reaches another point of its curve.
        m_Host.RunFrames(20);
        Assert.Equal(moves, go.transform.localScale.X != scale);
        Assert.Equal(moves, spinner.transform.localRotation != angle);
        // The world sprite animation runs on game time whatever the setting.
        Assert.Equal(frame, anim.m_FrameIndex);
    }

    [Fact]
    public void Per_frame_pulse_takes_its_phase_from_the_clock_and_stops_after_its_duration()
    {
        var go = new GameObject("Button");
        var pulse = go.AddComponent<PulseAnim>();
        pulse.m_ExeOnUpdate = true;
        pulse.m_Duration = 0.5f;
        pulse.m_ScaleFactor = 2f;
        // With a linear curve and a factor of 2 the scale is simply one plus the phase, so the
        // phase can be read from it.
        pulse.m_Curve = Curve.Linear();
        // Moves the clock on before Play, so that a phase counted from Play would differ from one
        // taken from the clock.
        m_Host.RunFrames(7);
        pulse.Play();
        m_Host.Step();
        // The remainder is taken first, then divided: at 0.7 s it is 0.2, the phase 0.4 and the
        // scale 1.4.
        float p = Time.time % 0.5f / 0.5f;
        Assert.Equal(1f + p, go.transform.localScale.X, 3);
        // 40 frames are about 0.67 s, past the duration of 0.5 s. The scale is then kept where it
        // ended.
        m_Host.RunFrames(40);
        Assert.False(pulse.m_IsPlaying);
        float held = go.transform.localScale.X;
        m_Host.RunFrames(5);
        Assert.Equal(held, go.transform.localScale.X);
    }

    [Fact]
    public void Rotate_turns_its_target_by_speed_times_time()
    {
        var holder = new GameObject("Holder");
        var wheel = new GameObject("Wheel", holder.transform);
        // The target is assigned while the object is being built, before its first frame, so the
        // component turns the wheel and not its own transform.
        var rotate = Objects.Create("R", null, g =>
        {
            var r = g.AddComponent<Rotate>();
            r.m_TargetTr = wheel.transform;
            r.m_Speed = 60f;
        }).GetComponent<Rotate>()!;
        // Half a second at 60 degrees per second gives the 30 degrees expected below.
        m_Host.RunFrames(30);
        Assert.Same(wheel.transform, rotate.m_Transform);
        Assert.Equal(30f, wheel.transform.localRotation, 2);
    }

    [Fact]
    public void Screen_frame_animation_runs_on_real_time_and_stop_keeps_the_frame()
    {
        var go = new GameObject("Icon");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<UISpriteAnim>();
        anim.m_Image = image;
        anim.m_Frames = new[] { "f0", "f1", "f2", "f3" };
        // The duration covers the whole run of four pictures, so each shows for 0.1 s or six
        // frames.
        anim.m_Duration = 0.4f;
        anim.m_Loop = true;
        Time.timeScale = 0f;
        anim.Play();
        // Play shows the first picture at once, before a frame has run.
        Assert.Equal("f0", image.sprite);
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            m_Host.Step();
            // Records changes only. In 60 frames there are ten, which with the first picture make
            // the eleven entries compared below.
            if (seen.Count == 0 || seen[^1] != image.sprite) seen.Add(image.sprite!);
        }
        Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f0", "f1", "f2", "f3", "f0", "f1", "f2" }, seen.Take(11));
        anim.Stop();
        var kept = image.sprite;
        m_Host.RunFrames(30);
        Assert.Equal(kept, image.sprite);

        anim.m_Loop = false;
        // Playing an empty set must leave the picture as it is.
        anim.m_Frames = Array.Empty<string>();
        anim.Play();
        m_Host.RunFrames(3);
        Assert.Equal(kept, image.sprite);
    }

    [Fact]
    public void Sprite_animation_advances_after_each_frame_duration_and_wraps()
    {
        var go = new GameObject("Chest");
        var sr = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnim>();
        anim.m_SpriteRenderer = sr;
        anim.m_FrameDuration = 0.11f;
        anim.m_Sprites = new List<string> { "a", "b" };
        // Switching the object off and on enables the animation again now that its fields are set,
        // so it starts on the first sprite.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("a", sr.spriteName);
        var seen = new List<string>();
        // seen[i] holds the sprite after i + 1 frames, so seen[6] is the seventh frame.
        for (int i = 0; i < 30; i++) { m_Host.Step(); seen.Add(sr.spriteName!); }
        // More than 0.11 s must pass: the change comes on the seventh frame (7/60 s), then every seven.
        Assert.Equal("a", seen[5]);
        Assert.Equal("b", seen[6]);
        Assert.Equal("a", seen[13]);
    }

    [Fact]
    public void Self_destroy_waits_more_than_its_delay_of_game_time()
    {
        var go = Objects.Create("Fx", null, g => g.AddComponent<SelfDestroy>().m_Delay = 0.5f);
        // 29 frames are 0.483 s, just short of the delay, and two more make 0.517 s. The 30th
        // falls on the limit itself and is not checked.
        m_Host.RunFrames(29);
        Assert.True(go.exists);
        m_Host.RunFrames(2);
        Assert.False(go.exists);

        var paused = Objects.Create("Fx2", null, g => g.AddComponent<SelfDestroy>().m_Delay = 0.1f);
        Time.timeScale = 0f;
        // A full second of frames is ten times the delay, but no game time passes.
        m_Host.RunFrames(60);
        Assert.True(paused.exists);
    }

    [Fact]
    public void Active_by_children_follows_the_direct_children_in_the_same_frame()
    {
        var badge = new GameObject("Badge");
        var target = badge.AddComponent<Image>();
        var holder = new GameObject("Holder");
        var follow = holder.AddComponent<ActiveByChildren>();
        follow.m_Target = target;
        var a = new GameObject("A", holder.transform);
        var b = new GameObject("B", holder.transform);
        // Stays active in its own right when its parent is switched off, so the target would
        // remain enabled if deeper levels counted.
        new GameObject("Grandchild", a.transform);
        m_Host.Step();
        Assert.True(target.enabled);
        a.SetActive(false);
        b.SetActive(false);
        m_Host.Step();
        Assert.False(target.enabled);
        b.SetActive(true);
        m_Host.Step();
        Assert.True(target.enabled);
    }

    [Fact]
    public void Tint_multiplies_the_first_colours_however_often_it_is_applied()
    {
        var root = Objects.Create("Widget", null, g =>
        {
            g.AddComponent<RectTransform>();
            g.AddComponent<Image>().color = new Color(1f, 0.5f, 0.2f, 0.8f);
            var label = new GameObject("Label", g.transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>().color = new Color(0.2f, 0.4f, 0.6f, 1f);
            var hidden = new GameObject("Hidden", g.transform);
            hidden.AddComponent<Image>().color = Color.White;
            hidden.SetActive(false);
            // Added last, when the image, the label and the inactive child are in place; all three
            // are expected in its list.
            g.AddComponent<CanvasGroupTint>();
        });
        var tint = root.GetComponent<CanvasGroupTint>()!;
        Assert.Equal(3, tint.m_UIElements.Count);
        // Three calls must give 0.8 * 0.5 = 0.4 on the root image. Tinting the already tinted
        // colour would give 0.8 * 0.125 = 0.1.
        for (int i = 0; i < 3; i++) tint.SetTint(new Color(1, 1, 1, 0.5f));
        Assert.Equal(0.4f, root.GetComponent<Image>()!.color.a, 5);
        Assert.Equal(0.5f, root.GetComponentInChildren<Text>()!.color.a, 5);
        Assert.Equal(0.5f, root.transform.Find("Hidden")!.gameObject.GetComponent<Image>()!.color.a, 5);
        // White multiplies by one, so the first colour comes back exactly.
        tint.SetTint(Color.White);
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.8f), root.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Scrolling_texture_returns_to_the_same_picture_every_ten_seconds()
    {
        var go = new GameObject("Background");
        go.AddComponent<RectTransform>();
        var raw = go.AddComponent<RawImage>();
        var scroll = go.AddComponent<UIScrolling>();
        scroll.m_Image = raw;
        scroll.m_PanSpeed = new Vector2(0.1f, 0f);
        Time.timeScale = 0f; // unscaled time: the pause does not stop it
        // 300 frames are 5 s, and at 0.1 per second the picture moves by half its width.
        m_Host.RunFrames(300);
        Assert.Equal(0.5f, raw.uvRect.x, 3);
        m_Host.RunFrames(300);
        // After 10 s the offset is a whole turn. Rounding can leave it just above 0 or just below
        // 1, and both show the same picture.
        Assert.True(raw.uvRect.x < 0.001f || raw.uvRect.x > 0.999f, $"x = {raw.uvRect.x}");
        Assert.Equal(1f, raw.uvRect.width);

        scroll.m_KeepAspectRatio = true;
        Screen.SetSize(540, 960);
        raw.uvRect = new UIRect(0, 0, 0.5f, 1f);
        m_Host.Step();
        // The height follows from the width and the screen's shape: 0.5 * 960 / 540 is about
        // 0.889.
        Assert.Equal(0.5f * 960f / 540f, raw.uvRect.height, 4);
        // The screen size is static and Dispose does not touch it, so the test sets it here.
        Screen.SetSize(1080, 1920);
    }
}
