using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>What the renderer keeps for one UI graphic between frames: its mesh, the mesh placed on
/// the canvas, and what both were made from, so either is redone only when that changes.</summary>
internal sealed class GraphicEntry
{
    /// <summary>The element's triangles in its local space, after mesh effects.</summary>
    public readonly UiMesh Mesh = new();

    /// <summary>The mesh on the canvas.</summary>
    public readonly CanvasStream Stream = new();

    /// <summary>Where the element was in the last frame's canvas, to tell what changed.</summary>
    public readonly CanvasItem Item = new();

    /// <summary>The element version the mesh was built from; int.MinValue before the first build.</summary>
    public int Version = int.MinValue;

    /// <summary>Local units per pixel the mesh was built for (fringe width, segment count).</summary>
    public float PixelSize;

    /// <summary>The glyph atlas build the text mesh was laid out against.</summary>
    public int AtlasBuild = -1;

    /// <summary>The renderer's layout epoch (window scale) the text was prepared in.</summary>
    public int Epoch = -1;

    /// <summary>The local-to-canvas transform the stream was placed with.</summary>
    public Matrix4x4 Transform;

    /// <summary>Whether <see cref="Stream"/> matches <see cref="Mesh"/> and <see cref="Transform"/>.</summary>
    public bool StreamValid;

    /// <summary>Whether the element's object carried a mesh effect at the last build.</summary>
    public bool HasEffects;

    /// <summary>For a label: the text as shown, wrapped when the label wraps.</summary>
    public string Shown = string.Empty;

    /// <summary>For a label: where a caret after the last character stands, in local space (top of its line).</summary>
    public Vector2 CaretLocal;
}
