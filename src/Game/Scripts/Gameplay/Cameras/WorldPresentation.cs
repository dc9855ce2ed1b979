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
        overlay.mesh = UnitQuad();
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

    /// <summary>A square of side 1 centred on its object, texture coordinates 0..1.</summary>
    static Mesh UnitQuad()
    {
        var m = new Mesh("Overlay");
        Span<Vector3> v = stackalloc Vector3[] { new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f) };
        Span<Vector2> uv = stackalloc Vector2[] { new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f) };
        Span<int> t = stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        m.SetVertices(v);
        m.SetUVs(uv);
        m.SetTriangles(t);
        return m;
    }
}
