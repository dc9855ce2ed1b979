using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// A dynamic triangle mesh in an object's local space: vertices, texture coordinates, vertex colours and
/// triangles (three vertex indices each). Its arrays grow as needed and are reused, so rebuilding it every
/// frame allocates nothing once it has reached its size.
/// </summary>
public sealed class Mesh
{
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Vector2[] m_Uvs = Array.Empty<Vector2>();
    Color[] m_Colors = Array.Empty<Color>();
    int[] m_Triangles = Array.Empty<int>();
    int m_VertexCount, m_UvCount, m_ColorCount, m_IndexCount;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }
    public int vertexCount => m_VertexCount;
    public int triangleIndexCount => m_IndexCount;

    public ReadOnlySpan<Vector3> vertices => m_Vertices.AsSpan(0, m_VertexCount);
    public ReadOnlySpan<Vector2> uv => m_Uvs.AsSpan(0, m_UvCount);
    public ReadOnlySpan<Color> colors => m_Colors.AsSpan(0, m_ColorCount);
    public ReadOnlySpan<int> triangles => m_Triangles.AsSpan(0, m_IndexCount);

    public void Clear()
    {
        m_VertexCount = m_UvCount = m_ColorCount = m_IndexCount = 0;
    }

    /// <summary>A square of a side centred on its object, facing the camera, with the whole texture upright on it.</summary>
    public static Mesh Quad(float size, string name = "Quad")
    {
        var m = new Mesh(name);
        float h = size * 0.5f;
        Span<Vector3> v = stackalloc Vector3[] { new(-h, -h, 0f), new(h, -h, 0f), new(h, h, 0f), new(-h, h, 0f) };
        Span<Vector2> uv = stackalloc Vector2[] { new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f) };
        Span<int> t = stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        m.SetVertices(v);
        m.SetUVs(uv);
        m.SetTriangles(t);
        return m;
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices) => Copy(vertices, ref m_Vertices, ref m_VertexCount);
    public void SetUVs(ReadOnlySpan<Vector2> uvs) => Copy(uvs, ref m_Uvs, ref m_UvCount);
    public void SetColors(ReadOnlySpan<Color> colors) => Copy(colors, ref m_Colors, ref m_ColorCount);

    /// <summary>Sets the triangles; a count that is not a multiple of three drops the incomplete triangle.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices) => Copy(indices[..(indices.Length - indices.Length % 3)], ref m_Triangles, ref m_IndexCount);

    static void Copy<T>(ReadOnlySpan<T> from, ref T[] into, ref int count)
    {
        if (into.Length < from.Length) into = new T[Math.Max(from.Length, into.Length * 2)];
        from.CopyTo(into);
        count = from.Length;
    }
}

/// <summary>
/// Draws a mesh through its object's transform, with a texture (a handle from <see cref="Textures"/>, or none)
/// whose coordinates are scaled by <see cref="textureScale"/> and moved by <see cref="textureOffset"/>
/// (repeating, so a growing offset scrolls the texture). Vertex colours are tinted by <see cref="Renderer.color"/>.
/// Triangles with an index outside the vertices are skipped.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    Vector2[] m_Pos = new Vector2[96];
    Vector2[] m_Uv = new Vector2[96];
    Color[] m_Col = new Color[96];

    public Mesh? mesh { get; set; }
    public Texture? texture { get; set; }
    public Vector2 textureOffset { get; set; }
    public Vector2 textureScale { get; set; } = Vector2.One;

    /// <summary>The scrolled texture coordinate of a mesh coordinate.</summary>
    public Vector2 MapUv(Vector2 uv) => uv * textureScale + textureOffset;

    protected internal override void Render(Camera camera, DrawList list)
    {
        var m = mesh;
        if (m is null || m.triangleIndexCount == 0) return;
        var verts = m.vertices;
        var uvs = m.uv;
        var cols = m.colors;
        var tris = m.triangles;
        if (m_Pos.Length < tris.Length)
        {
            int size = Math.Max(tris.Length, m_Pos.Length * 2);
            m_Pos = new Vector2[size]; m_Uv = new Vector2[size]; m_Col = new Color[size];
        }
        var toRef = LocalToReference(camera);
        var tint = color;
        int n = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                var p = verts[v];
                m_Pos[n] = Vector2.Transform(new Vector2(p.X, p.Y), toRef);
                m_Uv[n] = MapUv(v < uvs.Length ? uvs[v] : Vector2.Zero);
                m_Col[n] = (v < cols.Length ? cols[v] : Color.White) * tint;
                n++;
            }
        }
        int tex = texture is { released: false } tx ? tx.id : 0;
        list.Mesh(m_Pos.AsSpan(0, n), m_Uv.AsSpan(0, n), m_Col.AsSpan(0, n), tex);
    }
}
