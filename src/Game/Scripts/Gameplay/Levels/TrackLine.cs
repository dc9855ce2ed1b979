/*
 * Turns the level's node path into one list of local-space points on the first render, then
 * strokes that cached list three times per render to layer edge, road and centre line.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Draws a level's track as a road: a wide band with a thin centre line, following its links. The shape is
/// taken once from the nodes, which do not move during a level.
/// </summary>
public sealed class TrackLine : Renderer
{
    public Level? m_Level;
    public float m_Width = 0.9f;
    public Color m_RoadColor = new(0.36f, 0.3f, 0.25f);
    public Color m_EdgeColor = new(0.22f, 0.18f, 0.15f);
    public Color m_LineColor = new(0.85f, 0.8f, 0.65f, 0.55f);

    readonly List<Vector2> m_Points = new();
    bool m_Built;

    void Build()
    {
        // Set before the path check, so m_Level must be assigned before the first render; a null
        // path is not looked up again.
        m_Built = true;
        m_Points.Clear();
        var path = m_Level?.m_NodePath;
        if (path is null) return;
        var inverse = transform.worldToLocal;
        // TrackLibrary ends the path with its first node again, so three nodes give four entries
        // and three pairs, closing link included.
        for (int i = 0; i + 1 < path.m_Path.Count; i++)
        {
            var link = path.m_Path[i]?.GetLink(path.m_Path[i + 1]);
            link?.DrawGizmos((a, b) =>
            {
                var la = Vector3.Transform(a, inverse);
                var lb = Vector3.Transform(b, inverse);
                // Only the first segment adds its start; later ones add just their end, so joints
                // are not doubled.
                if (m_Points.Count == 0) m_Points.Add(new Vector2(la.X, la.Y));
                m_Points.Add(new Vector2(lb.X, lb.Y));
            });
        }
    }

    protected override void Render(Camera camera, DrawList list)
    {
        if (!m_Built) Build();
        if (m_Points.Count < 2) return;
        var painter = ShapePainter.shared.Begin(list, LocalToReference(camera), color);
        // Widest first, so the road leaves 0.08 of edge showing per side.
        Stroke(painter, m_Width + 0.16f, m_EdgeColor);
        Stroke(painter, m_Width, m_RoadColor);
        Stroke(painter, 0.06f, m_LineColor);
    }

    void Stroke(ShapePainter painter, float width, Color c)
    {
        for (int i = 0; i + 1 < m_Points.Count; i++)
        {
            painter.Line(m_Points[i], m_Points[i + 1], width, c);
            // Rounds the joint, filling the notch between segments at a bend.
            painter.Circle(m_Points[i + 1], width * 0.5f, c);
        }
    }
}
