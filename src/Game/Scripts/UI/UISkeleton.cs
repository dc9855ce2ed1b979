using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// An animated figure drawn by a canvas: its feet at the bottom centre of the rectangle and its reference height
/// filling the rectangle's height, under the canvas' alpha groups. It animates on unscaled time, as screens do.
/// </summary>
public sealed class UISkeleton : Graphic
{
    ScreenSkeleton? m_Skeleton;

    public UISkeleton() => raycastTarget = false;

    /// <summary>The figure component this graphic draws (added on first use, drawn only through the canvas).</summary>
    public ScreenSkeleton skeleton
    {
        get
        {
            if (m_Skeleton is null || !m_Skeleton.exists)
            {
                m_Skeleton = GetComponent<ScreenSkeleton>() ?? gameObject.AddComponent<ScreenSkeleton>();
                m_Skeleton.drawsItself = false;
                m_Skeleton.unscaledTime = true;
            }
            return m_Skeleton;
        }
    }

    /// <summary>Shows a figure of the library in a skin; false when the figure is unknown.</summary>
    public bool SetFigure(string _Figure, string _Skin)
    {
        var sk = skeleton;
        sk.player.initialSkinName = _Skin;
        return sk.SetFigure(_Figure);
    }

    protected override void Draw(ref UIPainter p, UIRect r)
    {
        var sk = m_Skeleton;
        var data = sk?.skeletonData;
        if (sk is null || data is null || !(r.height > 0f)) return;
        float unit = r.height / MathF.Max(data.height, 0.01f);
        var feet = new Vector2(r.center.X, r.yMax);
        var toRect = new Matrix3x2(unit, 0f, 0f, -unit, feet.X, feet.Y);
        sk.color = drawColor.WithAlpha(drawColor.a * p.alpha);
        sk.DrawWith(p.list, toRect * p.matrix);
    }
}
