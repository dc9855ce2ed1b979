using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

public enum TutoMaskShape
{
    RECT = 0,
    CIRCLE = 1,
}

/// <summary>
/// One hole in the tutorial's darkening layer. It follows a widget or a world object (or stays where it was put).
/// With its button enabled it takes the taps on the hole and calls its callback; with it disabled its images take
/// nothing, so a tap on the hole reaches what lies beneath.
/// </summary>
[WidgetTemplate]
public sealed class TutoMask : Behaviour
{
    public const string c_RectTemplate = "UI_TutoMaskRect";
    public const string c_CircleTemplate = "UI_TutoMaskCircle";

    /// <summary>The pictures of the hole, which take taps exactly while the button is enabled.</summary>
    public List<Graphic> m_Images = new();
    public Button? m_Button;
    public Action<int>? m_Callback;
    public int m_CallbackParam;
    public RectTransform? m_UITarget;
    public GameObject? m_WorldTarget;
    /// <summary>The hole's shape, set by the template.</summary>
    public TutoMaskShape m_Shape;

    public static void RegisterTemplate()
    {
        Register(c_RectTemplate, TutoMaskShape.RECT);
        Register(c_CircleTemplate, TutoMaskShape.CIRCLE);
    }

    static void Register(string _Name, TutoMaskShape _Shape)
    {
        Templates.Register(_Name, go =>
        {
            go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            var mask = go.AddComponent<TutoMask>();
            mask.m_Shape = _Shape;
            var hole = go.AddComponent<TutoHole>();
            hole.m_Shape = _Shape;
            mask.m_Images.Add(hole);
            mask.m_Button = go.AddComponent<Button>();
            mask.m_Button.onClick += mask.OnButtonTap;
        });
    }

    public void SetUITarget(RectTransform? _Target) => m_UITarget = _Target;

    public void SetWorldTarget(GameObject? _Target) => m_WorldTarget = _Target;

    public void EnableButton(bool _Enable, Action<int>? _Callback, int _Param)
    {
        for (int i = 0; i < m_Images.Count; i++) m_Images[i].raycastTarget = _Enable;
        if (m_Button is not null) m_Button.interactable = _Enable;
        m_Callback = _Callback;
        m_CallbackParam = _Param;
    }

    /// <summary>The hole's button: the callback with its parameter, when there is one.</summary>
    public void OnButtonTap() => m_Callback?.Invoke(m_CallbackParam);

    protected override void OnLateUpdate() => Follow();

    /// <summary>Moves onto the centre of the widget followed, then onto the world object followed, as the camera shows it.</summary>
    public void Follow()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        if (m_UITarget is not null && m_UITarget.exists) rt.position = m_UITarget.worldCenter;
        if (m_WorldTarget is not null && m_WorldTarget.exists) rt.position = TutoStep.GetUIPos(m_WorldTarget.transform.position);
    }

    /// <summary>The hole on the canvas: its rectangle (for a circle, the square around it).</summary>
    public UIRect GetHoleRect()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        if (m_Shape == TutoMaskShape.CIRCLE)
        {
            float d = MathF.Max(x1 - x0, y1 - y0);
            var center = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
            return new UIRect(center.X - d * 0.5f, center.Y - d * 0.5f, d, d);
        }
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a canvas point is inside the hole.</summary>
    public bool Contains(Vector2 _Point)
    {
        var r = GetHoleRect();
        if (m_Shape == TutoMaskShape.RECT) return r.Contains(_Point);
        float radius = r.width * 0.5f;
        return Vector2.DistanceSquared(_Point, r.center) <= radius * radius;
    }
}

/// <summary>
/// The hole's own picture: a soft light rim around it, as bright as the darkening is dark (none over a clear layer),
/// and the hole's shape for taps.
/// </summary>
public sealed class TutoHole : Graphic
{
    public TutoMaskShape m_Shape;
    public Color m_RimColor = new(1f, 0.93f, 0.62f, 1f);

    public TutoHole() => raycastTarget = false;

    protected override void Draw(ref UIPainter p, UIRect r)
    {
        float strength = TutoView.InstanceIfAny?.GetFilterAlpha() ?? 0f;
        if (!(strength > 0f)) return;
        var c = m_RimColor.WithAlpha(m_RimColor.a * Math.Clamp(strength, 0f, 1f) * 0.9f);
        float th = 8f;
        if (m_Shape == TutoMaskShape.CIRCLE)
        {
            float d = MathF.Max(r.width, r.height);
            var sq = new UIRect(r.center.X - d * 0.5f - th, r.center.Y - d * 0.5f - th, d + 2f * th, d + 2f * th);
            UISprites.Ring(ref p, sq, th / (sq.width * 0.5f), c);
            return;
        }
        var o = new UIRect(r.x - th, r.y - th, r.width + 2f * th, r.height + 2f * th);
        p.Rect(new UIRect(o.x, o.y, o.width, th), c);
        p.Rect(new UIRect(o.x, r.yMax, o.width, th), c);
        p.Rect(new UIRect(o.x, r.y, th, r.height), c);
        p.Rect(new UIRect(r.xMax, r.y, th, r.height), c);
    }

    protected override bool HitTest(UIRect rect, Vector2 point)
    {
        if (m_Shape == TutoMaskShape.RECT) return rect.Contains(point);
        float radius = MathF.Max(rect.width, rect.height) * 0.5f;
        return Vector2.DistanceSquared(point, rect.center) <= radius * radius;
    }
}
