using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Builds the mesh of a UI graphic: vertices and triangles (index triples). Mesh modifiers change it after the
/// graphic filled it and before it is drawn.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] vertices = new UIVertex[16];
    private int[] indices = new int[24];
    private int vertexCount;
    private int indexCount;

    public int CurrentVertCount => vertexCount;

    /// <summary>Moves whenever a vertex or triangle is added, a vertex set or the mesh is cleared (what the graphic's bounds and its kept drawing follow).</summary>
    internal int Version { get; private set; }

    public int CurrentIndexCount => indexCount;

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public void Clear()
    {
        Version++;
        vertexCount = 0;
        indexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.Simple;
        v.Position = position;
        v.Color = color;
        v.Uv0 = uv0;
        AddVert(v);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0, 0));

    public void AddVert(in UIVertex v)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        Version++;
        vertices[vertexCount++] = v;
    }

    public void AddTriangle(int i0, int i1, int i2)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        Version++;
        indices[indexCount++] = i0;
        indices[indexCount++] = i1;
        indices[indexCount++] = i2;
    }

    /// <summary>Adds four vertices (in order bottom-left, top-left, top-right, bottom-right) and their two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = vertexCount;
        for (var i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a triangle list: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        var start = vertexCount;
        for (var i = 0; i < stream.Count; i++) AddVert(stream[i]);
        for (var i = 0; i + 2 < stream.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Writes the mesh out as a triangle list (three vertices per triangle).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < indexCount; i++) stream.Add(vertices[indices[i]]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index)
    {
        if ((uint)index >= (uint)vertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        vertex = vertices[index];
    }

    public void SetUIVertex(in UIVertex vertex, int index)
    {
        if ((uint)index >= (uint)vertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        Version++;
        vertices[index] = vertex;
    }

    /// <summary>Replaces the mesh with a triangle list.</summary>
    public void SetTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        Clear();
        AddUIVertexTriangleStream(stream);
    }

    internal void CopyFrom(VertexHelper other)
    {
        Clear();
        foreach (var v in other.Vertices) AddVert(v);
        foreach (var i in other.Indices)
        {
            if (indexCount == indices.Length) Array.Resize(ref indices, indices.Length * 2);
            Version++;
            indices[indexCount++] = i;
        }
    }
}
