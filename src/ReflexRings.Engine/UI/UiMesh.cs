namespace ReflexRings.Engine;

/// <summary>
/// The triangles a UI element is drawn with. Effects on the element's object may rewrite vertices
/// (colours, say) before it is drawn; see <see cref="IUiMeshEffect"/>.
/// </summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    internal int IndexCount => _indices.Count;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Indices the mesh holds without growing.</summary>
    public int IndexCapacity => _indices.Capacity;

    /// <summary>Makes room for at least this many vertices and indices, so a mesh rebuilt every frame
    /// (a ring whose fill is animated) grows once to its largest shape rather than step by step.</summary>
    internal void Reserve(int vertices, int indices)
    {
        _vertices.EnsureCapacity(vertices);
        _indices.EnsureCapacity(indices);
    }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public UiVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UiVertex vertex) => _vertices[index] = vertex;

    public int AddVertex(UiVertex vertex)
    {
        _vertices.Add(vertex);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Every triangle's three vertices in order, into a list the caller owns.</summary>
    public void GetTriangleStream(List<UiVertex> into)
    {
        into.Clear();
        foreach (var i in _indices)
        {
            into.Add(_vertices[i]);
        }
    }
}
