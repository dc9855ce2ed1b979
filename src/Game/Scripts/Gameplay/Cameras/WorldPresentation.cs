using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The scene's world camera with its shaker and its effect camera (the poison overlay), and the sound manager.
/// </summary>
public static class WorldPresentation
{
    /// <summary>Objects only the effect camera draws.</summary>
    public const int c_EffectLayer = 10;

    public static MainCamera Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.36f, 0.55f, 0.33f);
        cam.cullingMask = ~((1 << c_EffectLayer) | (1 << BoosterCamera.c_Layer));

        var effGo = new GameObject("Effect Camera", camGo.transform);
        var effCam = effGo.AddComponent<Camera>();
        effCam.depth = 1;
        effCam.backgroundColor = Color.Clear;
        effCam.cullingMask = 1 << c_EffectLayer;
        var overlayGo = new GameObject("Poison Screen", effGo.transform) { layer = c_EffectLayer };
        var overlay = overlayGo.AddComponent<MeshRenderer>();
        overlay.mesh = Mesh.Quad(1f, "Overlay");
        overlay.color = Color.Clear;
        var eff = effGo.AddComponent<EffectCamera>();
        eff.m_Camera = effCam;
        eff.m_PoisonScreen = overlay;
        eff.m_SizeFactor = 2f;

        var main = camGo.AddComponent<MainCamera>();
        main.m_Camera = cam;
        main.m_EffectCamera = eff;
        camGo.AddComponent<ScreenShaker>();
        // The overlay shows only once a card gives it its look.
        eff.enabled = false;

        new GameObject("SoundManager").AddComponent<SoundManager>();
        return main;
    }
}
