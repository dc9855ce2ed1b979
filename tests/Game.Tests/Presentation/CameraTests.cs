/*
 * Checks the cameras and effects of the presentation layer by running frames by hand and reading
 * positions, sizes and materials. CameraTests resets the static Runtime in each test and builds
 * only the objects it needs; Scene supplies the main camera, its effect camera and the phase
 * manager whose changes start the moves. WorldPresentationTests boots the real game scene in a
 * headless host and checks that the same parts are wired together there.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// The scene builder captures the camera in a local, which stays null until LoadNow runs it.
    /// Register therefore has to come first, and the result is read only after the load.
    /// </summary>
    static (MainCamera main, FSMManager fsm) Scene()
    {
        Runtime.Reset(1);
        MainCamera? made = null;
        Scenes.Register("test/cameras", () => made = Build());
        Scenes.LoadNow("test/cameras");
        return (made!, FSMManager.Instance!);
    }

    // Built as a scene, so the fields are set before the components are created.
    static MainCamera Build()
    {
        new GameObject("FSMManager").AddComponent<FSMManager>();
        var go = new GameObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        var effGo = new GameObject("Effect Camera", go.transform);
        var eff = effGo.AddComponent<EffectCamera>();
        eff.m_Camera = effGo.AddComponent<Camera>();
        var main = go.AddComponent<MainCamera>();
        main.m_Camera = cam;
        main.m_EffectCamera = eff;
        // One second on a linear curve makes the framings easy to compute: at a share t of the way
        // to placement, Y is -4 * t and the size is 10 + 4 * t.
        main.m_TransitionDuration = 1f;
        main.m_TransitionCurve = Curve.Linear();
        main.m_FightPos = new Vector3(0f, 0f, -10f);
        main.m_FightOrthoSize = 10f;
        main.m_PlacementPos = new Vector3(0f, -4f, -10f);
        main.m_PlacementOrthoSize = 14f;
        return main;
    }

    [Fact]
    public void The_camera_starts_on_the_fight_framing_and_moves_to_placement_and_back_along_its_curve()
    {
        var (main, fsm) = Scene();
        Assert.Equal(new Vector3(0f, 0f, -10f), main.transform.position);
        Assert.Equal(10f, main.m_Camera!.orthographicSize);
        Assert.Equal(10f, main.m_EffectCamera!.m_Camera!.orthographicSize);

        fsm.ChangePhase(GamePhase.PLACEMENT);
        Runtime.Frame(0.25f);
        Runtime.Frame(0.25f);
        // Two quarter-second frames (the first step is taken at once with the previous frame's time).
        Assert.InRange(main.transform.position.Y, -3.1f, -1.9f);
        // With the two frames above this makes 2 s, twice the transition, so the camera must have
        // come to rest on the placement framing.
        for (int i = 0; i < 6; i++) Runtime.Frame(0.25f);
        Assert.Equal(-4f, main.transform.position.Y, 4);
        Assert.Equal(14f, main.m_Camera.orthographicSize, 4);
        Assert.Equal(14f, main.m_EffectCamera.m_Camera.orthographicSize, 4);

        fsm.ChangePhase(GamePhase.FIGHT);
        Runtime.Frame(0.5f);
        // Kept as the reference for the stop. The range shows that the camera was really between
        // the two framings when it was read.
        float midY = main.transform.position.Y;
        Assert.InRange(midY, -3.9f, -0.1f);
        fsm.ChangePhase(GamePhase.SUCCESS); // stops where it is
        // Two seconds would be enough to finish the move, so an unchanged Y shows that it was
        // stopped and not merely slow.
        for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
        Assert.Equal(midY, main.transform.position.Y, 4);
    }

    [Fact]
    public void The_moves_between_the_framings_played_again_make_nothing()
    {
        var (main, fsm) = Scene();
        // Goes to placement and back, with 2 s for each 1 s move, so that both finish and the next
        // cycle starts from the same state.
        void Cycle()
        {
            fsm.ChangePhase(GamePhase.PLACEMENT);
            for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
            fsm.ChangePhase(GamePhase.FIGHT);
            for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
        }
        // The first cycle takes the one-time allocations, such as those of first use, so that the
        // second measures only the repeated work. The counter covers the current thread only.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the measured cycle ended on the fight framing.
        Assert.Equal((0f, 10f), (main.transform.position.Y, main.m_Camera!.orthographicSize));
    }

    [Fact]
    public void A_change_to_placement_mid_transition_starts_again_from_the_full_fight_framing()
    {
        var (main, fsm) = Scene();
        fsm.ChangePhase(GamePhase.PLACEMENT);
        for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
        fsm.ChangePhase(GamePhase.FIGHT);
        Runtime.Frame(0.25f);
        // The first step uses the previous frame's 0.25 s at once, so no frame is run before the
        // checks: 10 + 4 * 0.25 = 11 and -4 * 0.25 = -1. Going on from the half-finished way back
        // would give other values.
        fsm.ChangePhase(GamePhase.PLACEMENT);
        // From the start size, with the first step taken at once (a quarter of the way).
        Assert.Equal(11f, main.m_Camera!.orthographicSize, 4);
        Assert.Equal(-1f, main.transform.position.Y, 4);
        // Only a change from placement starts the way back: PREPARATION to FIGHT leaves it.
        for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
        fsm.ChangePhase(GamePhase.PREPARATION);
        fsm.ChangePhase(GamePhase.FIGHT);
        for (int i = 0; i < 8; i++) Runtime.Frame(0.25f);
        Assert.Equal(-4f, main.transform.position.Y, 4);
    }

    [Fact]
    public void The_overlay_follows_the_view_size_and_takes_its_look()
    {
        var (main, _) = Scene();
        var overlay = new GameObject("Poison").AddComponent<MeshRenderer>();
        var eff = main.m_EffectCamera!;
        eff.m_PoisonScreen = overlay;
        eff.m_SizeFactor = 2.5f;
        var tex = Textures.CreateBlank("test/poison", 4, 4);
        eff.SetPoisonAspect(new Color(0.2f, 0.9f, 0.2f, 0.5f), tex, new Vector2(3f, 2f));
        // The overlay's scale is the size times the factor, 12 * 2.5 = 30 on each axis, while the
        // material gets the full view height, 2 * 12 = 24. Both are read after a frame has run.
        main.SetOrthoSize(12f);
        Runtime.Frame(0.016f);
        Assert.Equal(new Vector3(30f, 30f, 30f), overlay.transform.localScale);
        Assert.Equal(24f, eff.m_PoisonMaterial.m_Size);
        Assert.Same(tex, overlay.texture);
        Assert.Equal(new Vector2(3f, 2f), overlay.textureScale);
        Assert.Equal(0.5f, overlay.color.a);
        main.EnableEffectCamera(false);
        Assert.False(eff.enabled);
        Assert.False(eff.m_Camera!.enabled);
    }

    [Fact]
    public void Booster_cameras_stand_150_apart_for_the_life_of_the_process_and_release_their_texture()
    {
        Runtime.Reset(1);
        // The counter is static and survives Runtime.Reset, so it is set to zero here to make the
        // positions independent of cameras created earlier in the process.
        BoosterCamera.s_PosX = 0f;
        var a = BoosterCamera.Create();
        var b = BoosterCamera.Create();
        var c = BoosterCamera.Create();
        Assert.Equal(new[] { 0f, 150f, 300f }, new[] { a.transform.position.X, b.transform.position.X, c.transform.position.X });
        Runtime.Reset(2); // a scene reload keeps the counter
        var d = BoosterCamera.Create();
        Assert.Equal(450f, d.transform.position.X);

        var gold = new Color(1f, 0.8f, 0.2f);
        // The size becomes the texture's width and height in pixels, and the one colour goes to
        // both renderers.
        d.Init(new Vector2(256f, 300f), 30f, gold);
        var rt = d.GetRenderTexture()!;
        Assert.Equal("BoosterRenderTexture", rt.name);
        Assert.Equal((256, 300), (rt.width, rt.height));
        Assert.Same(rt, d.m_Camera!.targetTexture);
        Assert.Equal(gold, d.m_Renderer!.color);
        Assert.Equal(gold, d.m_TopRenderer!.color);

        bool ended = false;
        d.m_OpenDelay = 0.5f;
        Time.timeScale = 0f; // the opening waits on real time, so pause does not hold it
        d.Open(() => ended = true);
        Assert.Equal("Open", d.m_BoosterAnimator!.currentClipName);
        Assert.True(d.m_OpenFXs[0].isPlaying);
        // At most 20 frames of 0.05 s, which is 1 s and well past the 0.5 s delay. The loop ends
        // early once the callback has run.
        for (int i = 0; i < 20 && !ended; i++) Runtime.Frame(0.05f);
        Assert.True(ended);

        // The frame after Destroy lets the destruction take place before the texture is checked.
        Objects.Destroy(d.gameObject);
        Runtime.Frame(0.016f);
        Assert.True(rt.released);
    }

    [Fact]
    public void Area_effects_size_their_particles_to_twice_the_radius()
    {
        Runtime.Reset(1);
        var go = new GameObject("aoe");
        var aoe = go.AddComponent<Effect_AOE>();
        aoe.m_AOEParticles.Add(go.AddComponent<ParticleEmitter>());
        aoe.m_AOEParticles.Add(new GameObject("ring", go.transform).AddComponent<ParticleEmitter>());
        aoe.SetRadius(1.75f);
        // The radius 1.75 gives 3.5 as both minimum and maximum, so the particles have one fixed
        // size, on the effect's own emitter and on the child's.
        Assert.All(aoe.m_AOEParticles, p => Assert.Equal(new MinMax(3.5f, 3.5f), p.startSize));
    }
}

/// <summary>
/// Boots the full game scene, which needs a preference store. The constructor opens one in a
/// temporary folder before the test body runs, and Dispose deletes the folder afterwards.
/// </summary>
public class WorldPresentationTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from sharing saved preferences.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-presentation-" + Guid.NewGuid().ToString("N"));

    public WorldPresentationTests() => Prefs.Open(m_Dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_game_scene_has_the_world_camera_with_its_shaker_overlay_and_the_sound_manager()
    {
        // Registers the game's scenes first, since Boot is then given one by name.
        GameBoot.Register();
        var host = new HeadlessHost(1).Boot(GameBoot.c_GameScene);
        host.RunFrames(3);
        var main = MainCamera.Instance;
        Assert.NotNull(main);
        Assert.Same(Camera.main, main!.m_Camera);
        Assert.NotNull(ScreenShaker.Instance);
        Assert.NotNull(SoundManager.Instance);
        // The effect camera is off in a fresh scene. Once it is enabled, one frame is needed
        // before its material holds twice the main camera's orthographic size.
        Assert.False(main.m_EffectCamera!.enabled);
        main.EnableEffectCamera(true);
        host.RunFrames(1);
        Assert.Equal(main.m_Camera!.orthographicSize * 2f, main.m_EffectCamera.m_PoisonMaterial.m_Size, 3);
    }
}
