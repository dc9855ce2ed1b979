using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A flat ribbon through a list of points (in the object's space), half as wide as the thickness on each side,
/// its texture repeating once per thickness of length. Lightning bolts and chains rebuild it every frame.
/// </summary>
public sealed class LineRendererPlus : Behaviour
{
    public MeshRenderer? m_MeshRenderer;
    public float m_Thickness = 0.2f;
    public List<Vector3> m_Positions = new();
    public Mesh? m_Mesh;

    Vector3[] m_Vertices = new Vector3[16];
    Vector2[] m_Uvs = new Vector2[16];
    int[] m_Triangles = new int[24];

    protected override void OnCreated()
    {
        m_MeshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        m_Mesh ??= new Mesh("Line");
        m_MeshRenderer.mesh = m_Mesh;
    }

    protected override void OnDestroyed() => m_Mesh?.Clear();

    /// <summary>Rebuilds the ribbon from the points; fewer than two points leave it empty.</summary>
    public void Generate()
    {
        if (m_Mesh is null) OnCreated();
        var mesh = m_Mesh!;
        int n = m_Positions.Count;
        if (n < 2)
        {
            mesh.Clear();
            return;
        }
        int vCount = n * 2, tCount = (n - 1) * 6;
        if (m_Vertices.Length < vCount) { m_Vertices = new Vector3[vCount * 2]; m_Uvs = new Vector2[vCount * 2]; }
        if (m_Triangles.Length < tCount) m_Triangles = new int[tCount * 2];

        float length = 0f;
        var side = new Vector3(0f, 1f, 0f);
        float th = m_Thickness;
        float vScale = th != 0f ? 1f / th : 0f;
        for (int i = 0; i < n; i++)
        {
            var p = m_Positions[i];
            var d = i > 0 ? m_Positions[i - 1] - p : m_Positions[0] - m_Positions[1];
            if (i > 0) length += (m_Positions[i - 1] - p).Length();
            // cross(d, (0, 0, -1)) lies in the screen plane; a point on top of its neighbour keeps the last side.
            var s = new Vector3(-d.Y, d.X, 0f);
            if (s.LengthSquared() > 1e-12f) side = Vector3.Normalize(s);
            m_Vertices[2 * i] = p - side * th;
            m_Uvs[2 * i] = new Vector2(0f, length * vScale);
            m_Vertices[2 * i + 1] = p + side * th;
            m_Uvs[2 * i + 1] = new Vector2(1f, length * vScale);
            if (i < n - 1)
            {
                int v = 2 * i, t = 6 * i;
                m_Triangles[t] = v + 1; m_Triangles[t + 1] = v; m_Triangles[t + 2] = v + 3;
                m_Triangles[t + 3] = v; m_Triangles[t + 4] = v + 2; m_Triangles[t + 5] = v + 3;
            }
        }
        mesh.SetVertices(m_Vertices.AsSpan(0, vCount));
        mesh.SetUVs(m_Uvs.AsSpan(0, vCount));
        mesh.SetTriangles(m_Triangles.AsSpan(0, tCount));
        if (m_MeshRenderer is not null) m_MeshRenderer.mesh = mesh;
    }

    /// <summary>Moves the ribbon's texture ("_MainTex" offset), to scroll it along the ribbon.</summary>
    public void SetTilingOffset(float x, float y)
    {
        if (m_MeshRenderer is not null) m_MeshRenderer.textureOffset = new Vector2(x, y);
    }

    public void SetTilingOffset(Vector2 offset) => SetTilingOffset(offset.X, offset.Y);
}
