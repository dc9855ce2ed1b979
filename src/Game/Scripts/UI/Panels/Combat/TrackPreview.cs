using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The road of a chapter's track in the menu's preview: a closed band through points placed like the slot markers.</summary>
public sealed class TrackPreview : Graphic
{
    const int c_Samples = 72;

    readonly Vector2[] m_Points = new Vector2[c_Samples];
    int m_Count;

    public float m_RoadWidth = 46f;
    public Color m_EdgeColor = new(0f, 0f, 0f, 0.18f);

    public TrackPreview() => raycastTarget = false;

    /// <summary>Samples the track along its length, each point mapped as a slot marker would be (from the centre, y up).</summary>
    public void SetTrack(TrackDefinition? _Track, float _RefSlotCoord, float _ContainerWidth)
    {
        m_Count = 0;
        if (_Track is null) return;
        float length = _Track.GetLength();
        if (!(length > 0f)) return;
        for (int i = 0; i < c_Samples; i++)
        {
            var world = _Track.PositionAt(length * i / c_Samples);
            m_Points[i] = PanelUI_Combat.SlotPreviewPosition(world, _RefSlotCoord, _ContainerWidth, _Track.previewScale);
        }
        m_Count = c_Samples;
    }

    protected override void Draw(ref UIPainter p, UIRect r)
    {
        if (m_Count < 2) return;
        var c = r.center;
        var road = drawColor;
        for (int pass = 0; pass < 2; pass++)
        {
            float width = pass == 0 ? m_RoadWidth + 12f : m_RoadWidth;
            var color = pass == 0 ? m_EdgeColor : road;
            for (int i = 0; i < m_Count; i++)
            {
                var a = m_Points[i];
                var b = m_Points[(i + 1) % m_Count];
                var pa = new Vector2(c.X + a.X, c.Y - a.Y);
                var pb = new Vector2(c.X + b.X, c.Y - b.Y);
                p.Line(pa, pb, width, color);
                p.Circle(pa, width * 0.5f, color);
            }
        }
    }
}
