/*
 * Gives UI tests a headless world with one canvas, a virtual pointer tied to its host, and a draw
 * list. The constructor boots an empty scene first and only then creates the canvas in it. Tests
 * add elements, step the host or use the pointer, and call Draw before Polygons, which reads
 * whatever the shared list holds.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

/// <summary>A fresh world with one canvas, and helpers to put elements on it.</summary>
internal sealed class UIFixture
{
    public readonly HeadlessHost host;
    public readonly Canvas canvas;
    public readonly Testing.VirtualPointer pointer;
    public readonly DrawList list = new();

    public UIFixture()
    {
        const string scene = "ui-test-empty";
        // The scene must be registered before Boot looks it up by name; its empty body keeps the
        // world free of other objects.
        Scenes.Register(scene, static () => { });
        host = new HeadlessHost(7).Boot(scene);
        var root = new GameObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        pointer = new Testing.VirtualPointer(host);
    }

    public static RectTransform Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Place(x, y, w, h);
    }

    public RectTransform Element(string name, float x, float y, float w, float h) => Element(canvas.transform, name, x, y, w, h);

    public static Image AddImage(RectTransform rt, Color? color = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        // Without a colour the image keeps its own default.
        if (color is Color c) img.color = c;
        return img;
    }

    public Button AddButton(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = Element(parent ?? canvas.transform, name, x, y, w, h);
        // The image goes on before the button; tests read it back as the button's targetGraphic,
        // and it is what presses hit.
        AddImage(rt);
        return rt.gameObject.AddComponent<Button>();
    }

    public DrawList Draw()
    {
        // Returns the shared list, not a copy. Call list.Clear() first when only this frame's
        // commands should be looked at.
        FrameDrawers.DrawAll(list);
        return list;
    }

    /// <summary>The polygons drawn, as their bounding boxes and colours.</summary>
    public List<(UIRect box, Color color)> Polygons()
    {
        var result = new List<(UIRect, Color)>();
        var pts = list.points;
        foreach (var c in list.commands)
        {
            if (c.Kind != DrawCommandKind.Polygon) continue;
            // The bounds start inside out so that the first point sets all four; this relies on a
            // polygon having at least one point.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < c.PointCount; i++)
            {
                // All polygons share one point array, and each command owns the slice from
                // PointStart on.
                var p = pts[c.PointStart + i];
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            result.Add((new UIRect(x0, y0, x1 - x0, y1 - y0), c.Color));
        }
        return result;
    }

    public static void AssertRect(UIRect expected, UIRect actual, float tolerance = 0.01f)
    {
        // A NaN on either side makes its comparison false, so it fails the assert and does not
        // slip through.
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Stops at the first NaN or infinity, in the points and then in the commands; an empty list
    /// passes.
    /// </summary>
    public static bool AllFinite(DrawList list)
    {
        foreach (var p in list.points) if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        foreach (var c in list.commands)
            if (!float.IsFinite(c.A.X) || !float.IsFinite(c.A.Y) || !float.IsFinite(c.B.X) || !float.IsFinite(c.B.Y) || !float.IsFinite(c.C.X)) return false;
        return true;
    }
}
