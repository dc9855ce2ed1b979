/*
 * Checks where the renderers under a WorldOverlay land in the frame's draw list, compared with the
 * world pass and a world-space canvas. The constructor resets the runtime and adds a camera, Shape
 * builds coloured unit squares, and FirstDrawn turns the frame's draw list into one index per
 * colour. Drawing order then becomes a comparison of indices, which works only while the things
 * drawn keep distinct colours.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.Rendering;

public sealed class WorldOverlayTests
{
    static readonly Color s_World = new(1f, 0f, 0f), s_Canvas = new(0f, 0f, 1f), s_Over = new(0f, 1f, 0f), s_Under = new(1f, 1f, 0f);

    public WorldOverlayTests()
    {
        Runtime.Reset(1);
        new GameObject("Camera").AddComponent<Camera>();
    }

    static ShapeRenderer Shape(string name, Color color, Transform? parent = null, int order = 0)
    {
        var r = new GameObject(name, parent).AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Rectangle;
        r.size = new Vector2(1f, 1f);
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Where each colour is first drawn in the frame's list (-1 when it is not).</summary>
    static int[] FirstDrawn(params Color[] colors)
    {
        // A command matches by its own colour or by the colour of one of its points, since a
        // shape's colour may be carried in either place. The loops stop at the first match, so a
        // colour drawn again later does not move its index.
        var list = new DrawList();
        FrameDrawers.DrawAll(list);
        var at = new int[colors.Length];
        for (int k = 0; k < colors.Length; k++)
        {
            at[k] = -1;
            var cmds = list.commands;
            for (int i = 0; i < cmds.Length && at[k] < 0; i++)
            {
                if (cmds[i].Color == colors[k]) { at[k] = i; break; }
                for (int p = 0; p < cmds[i].PointCount; p++)
                    if (list.colors[cmds[i].PointStart + p] == colors[k]) { at[k] = i; break; }
            }
        }
        return at;
    }

    [Fact]
    public void An_overlay_draws_its_renderers_over_the_world_canvases_below_its_order_and_the_cameras_skip_them()
    {
        Shape("world", s_World);
        var barGo = new GameObject("enemy bar");
        var canvas = barGo.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.WorldSpace;
        canvas.sortingOrder = -500;
        barGo.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 20f);
        // 100 by 20 canvas units at a scale of 0.01 cover 1 by 0.2 world units.
        barGo.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        var image = new GameObject("fill", barGo.transform).AddComponent<Image>();
        image.gameObject.AddComponent<RectTransform>().Stretch();
        image.color = s_Canvas;

        var overlayGo = new GameObject("keep bar");
        var overlay = overlayGo.AddComponent<WorldOverlay>();
        // One above the canvas's -500, so the overlay must come just after it.
        overlay.sortingOrder = -499;
        // The front shape is made before the back one, so creation order alone would draw them the
        // wrong way round and fail the check.
        Shape("front", s_Over, overlayGo.transform, order: 2);
        Shape("back", s_Under, overlayGo.transform, order: 1);
        new HeadlessHost(1).Step();

        var drawn = new List<Renderer>();
        Camera.main!.GetDrawOrder(drawn);
        Assert.Equal(new[] { "world" }, drawn.Select(r => r.name));
        var at = FirstDrawn(s_World, s_Canvas, s_Under, s_Over);
        Assert.All(at, i => Assert.True(i >= 0));
        // The world, then the canvas, then the overlay's renderers in their own order.
        Assert.True(at[0] < at[1] && at[1] < at[2] && at[2] < at[3], string.Join(",", at));

        // Turned off, the overlay gives its renderers back to the world pass, under the canvas.
        overlay.enabled = false;
        drawn.Clear();
        Camera.main!.GetDrawOrder(drawn);
        Assert.Equal(3, drawn.Count);
        at = FirstDrawn(s_Over, s_Canvas);
        Assert.True(at[0] < at[1], string.Join(",", at));
    }
}
