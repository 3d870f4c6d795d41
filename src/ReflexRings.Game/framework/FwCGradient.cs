using ReflexRings.Engine;

/// <summary>
/// A UI mesh effect: blends a colour gradient, laid horizontally or vertically across the element's bounds,
/// into the colours of the element's vertices each time its mesh is built. Changing a setting shows at the
/// element's next rebuild.
/// </summary>
public class FwCGradient : Component, IUiMeshEffect
{
    public enum Type
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Blend
    {
        Override = 0,
        Add = 1,
        Multiply = 2,
    }

    private Type _gradientType = Type.Horizontal;
    private Blend _blendMode = Blend.Multiply;
    private float _offset;
    private Gradient _effectGradient = new(
        new[] { new ColorKey(Color.Black, 0f), new ColorKey(Color.White, 1f) },
        new[] { new AlphaKey(1f, 0f), new AlphaKey(1f, 1f) });

    /// <summary>Scratch record reused for each vertex during a modification.</summary>
    public UiVertex vertex;

    // Reused between rebuilds so building a mesh does not allocate a new list each time.
    private readonly List<UiVertex> m_Stream = new();

    public Type GradientType
    {
        get => _gradientType;
        set => _gradientType = value;
    }

    public Blend BlendMode
    {
        get => _blendMode;
        set => _blendMode = value;
    }

    /// <summary>Subtracted from each vertex's position along the gradient; meant to lie between −1 and 1, not checked.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public Gradient EffectGradient
    {
        get => _effectGradient;
        set => _effectGradient = value;
    }

    /// <summary>Rewrites the vertex colours of the element's mesh with the gradient.</summary>
    public void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
        {
            return;
        }

        mesh.GetTriangleStream(m_Stream);
        // Vertices that form no triangle are not drawn: there are no bounds to lay the gradient across.
        if (m_Stream.Count == 0)
        {
            return;
        }

        bool horizontal;
        if (_gradientType == Type.Horizontal)
        {
            horizontal = true;
        }
        else if (_gradientType == Type.Vertical)
        {
            horizontal = false;
        }
        else
        {
            return;
        }

        float min = Axis(m_Stream[0], horizontal);
        float max = min;
        for (int i = m_Stream.Count - 1; i >= 1; i--)
        {
            float v = Axis(m_Stream[i], horizontal);
            if (v > max)
            {
                max = v;
            }
            else if (v < min)
            {
                min = v;
            }
        }

        // An element with no extent along the axis has every vertex at the gradient's start.
        float scale = max > min ? 1f / (max - min) : 0f;

        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertex = mesh.GetVertex(i);
            var colorA = vertex.Color.ToColor();
            float t = scale * (Axis(vertex, horizontal) - min) - _offset;
            var colorB = _effectGradient.Evaluate(t);
            vertex.Color = Color32.FromColor(BlendColor(colorA, colorB));
            mesh.SetVertex(i, vertex);
        }
        m_Stream.Clear();
    }

    private Color BlendColor(Color colorA, Color colorB) => _blendMode switch
    {
        Blend.Add => colorA + colorB,
        Blend.Multiply => colorA * colorB,
        _ => colorB,
    };

    private static float Axis(in UiVertex v, bool horizontal) => horizontal ? v.Position.X : v.Position.Y;
}
