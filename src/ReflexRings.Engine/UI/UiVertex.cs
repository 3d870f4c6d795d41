using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>One vertex of a UI element's mesh: position (canvas units, local to the element), normal, tangent, colour and texture coordinates.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
}
