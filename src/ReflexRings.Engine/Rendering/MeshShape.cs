namespace ReflexRings.Engine;

/// <summary>The simple solids a <see cref="MeshRenderer"/> draws, centred on its object.</summary>
public enum MeshShape
{
    /// <summary>A box of the renderer's size.</summary>
    Cube,

    /// <summary>A flat rectangle in the object's x-y plane, the renderer's size across and up.</summary>
    Quad,
}
