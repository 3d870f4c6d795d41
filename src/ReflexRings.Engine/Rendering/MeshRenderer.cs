using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// Draws its object in the world as a simple solid with a material, for the host to draw through the main
/// camera; its bounds are also where the pointer presses the object.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material _material = new();
    private bool _ownsMaterial;

    /// <summary>The solid drawn.</summary>
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>The solid's extent along the object's local axes, before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The material as given, possibly shared with other renderers; writing it drops a private copy.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one, so changes stay on this object.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material.Copy();
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value));
            _ownsMaterial = true;
        }
    }

    /// <summary>Whether <see cref="Material"/> has made (or been given) a material of this renderer's own.</summary>
    internal bool HasOwnMaterial => _ownsMaterial;

    /// <summary>The eight corners of the solid in world space (a quad's come in coinciding pairs).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 8)
        {
            throw new ArgumentException("Eight corners are written.", nameof(corners));
        }

        var half = Size / 2;
        if (Shape == MeshShape.Quad)
        {
            half.Z = 0;
        }

        var m = Object.LocalToWorld;
        int i = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    corners[i++] = Vector3.Transform(new Vector3(sx * half.X, sy * half.Y, sz * half.Z), m);
                }
            }
        }
    }
}
