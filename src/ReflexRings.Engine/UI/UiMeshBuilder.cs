using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// Builds the triangles a UI image is drawn with, in the element's local space (the space of
/// <see cref="UiElement.LocalRect"/>), then lets every <see cref="IUiMeshEffect"/> on the element's object
/// rewrite them. Curved edges get as many segments as their size in pixels needs and a soft fringe one
/// pixel wide whose alpha fades to zero, so shapes look smooth without multisampling.
/// </summary>
/// <remarks>
/// Triangles come in no particular winding: a host draws them with face culling off. Texture
/// coordinates are the vertex's place in the element's rectangle, (0, 0) top left to (1, 1) bottom right.
/// </remarks>
public static class UiMeshBuilder
{
    /// <summary>How far, in pixels, a curve's chord may stray from the true arc.</summary>
    public const float MaxChordError = 0.2f;

    private const int MinSegmentsPerCircle = 16;
    private const int MaxSegmentsPerCircle = 720;

    /// <summary>
    /// Fills <paramref name="mesh"/> with the image's shape in its colour, then runs the mesh effects.
    /// <paramref name="pixelSize"/> is the size of one screen pixel in the element's local units; it sets
    /// the fringe width and the number of segments.
    /// </summary>
    public static void Build(UiImage image, UiMesh mesh, float pixelSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        BuildShape(image, mesh, SanePixelSize(pixelSize));
        ApplyEffects(image, mesh);
    }

    /// <summary>
    /// Lets each mesh effect on the graphic's object rewrite the mesh, in component order. An effect
    /// that throws is logged and skipped; the mesh keeps what the effects before it made.
    /// </summary>
    /// <returns>Whether the object carries any mesh effect.</returns>
    public static bool ApplyEffects(UiGraphic graphic, UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        ArgumentNullException.ThrowIfNull(mesh);
        bool any = false;
        var components = graphic.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IUiMeshEffect effect)
            {
                continue;
            }

            any = true;
            try
            {
                effect.ModifyMesh(mesh);
            }
            catch (Exception e)
            {
                graphic.World.Log.Exception(e, $"mesh effect {components[i].GetType().Name} of {graphic.Object}");
            }
        }
        return any;
    }

    /// <summary>
    /// Adds a ring between two radii (a disc when <paramref name="inner"/> is 0) in one colour, filled as a
    /// sector from twelve o'clock clockwise over <paramref name="fill"/> of the circle, with the fringes an
    /// image of that shape gets. For shapes a host draws that are not UI elements (the simulated adverts).
    /// </summary>
    public static void AddSector(UiMesh mesh, Color32 color, Vector2 centre, float inner, float outer, float fill, float pixelSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(outer > 0f) || color.A == 0)
        {
            return;
        }

        var extent = new Vector2(outer, outer);
        new UiShapeWriter(mesh, color, centre - extent, extent * 2f, SanePixelSize(pixelSize)).Sector(centre, inner, outer, fill);
    }

    /// <summary>Adds a rectangle with quarter-circle corners in one colour, as <see cref="AddSector"/> does a ring.</summary>
    public static void AddRoundedRectangle(UiMesh mesh, Color32 color, Vector2 min, Vector2 max, float cornerRadius, float pixelSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var size = max - min;
        if (!(size.X > 0) || !(size.Y > 0) || color.A == 0)
        {
            return;
        }

        new UiShapeWriter(mesh, color, min, size, SanePixelSize(pixelSize)).RoundedRectangle(min, max, cornerRadius);
    }

    /// <summary>Adds an axis-aligned rectangle in one colour, hard-edged, as <see cref="AddSector"/> does a ring.</summary>
    public static void AddRectangle(UiMesh mesh, Color32 color, Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var size = max - min;
        if (!(size.X > 0) || !(size.Y > 0) || color.A == 0)
        {
            return;
        }

        new UiShapeWriter(mesh, color, min, size, 1f).Rectangle(min, max);
    }

    /// <summary>Segments a whole circle of <paramref name="radius"/> needs so no chord strays more than
    /// <see cref="MaxChordError"/> pixels from the arc.</summary>
    internal static int SegmentsPerCircle(float radius, float pixelSize)
    {
        float pixels = radius / SanePixelSize(pixelSize);
        if (!(pixels > MaxChordError * 2f))
        {
            return MinSegmentsPerCircle;
        }

        float angle = 2f * MathF.Acos(1f - (MaxChordError / pixels));
        int n = (int)MathF.Ceiling(MathF.Tau / angle);
        return Math.Clamp(n, MinSegmentsPerCircle, MaxSegmentsPerCircle);
    }

    private static float SanePixelSize(float pixelSize) =>
        float.IsFinite(pixelSize) && pixelSize > 1e-4f ? pixelSize : 1f;

    private static void BuildShape(UiImage image, UiMesh mesh, float px)
    {
        var (min, max) = image.LocalRect;
        var size = max - min;
        if (!(size.X > 0) || !(size.Y > 0))
        {
            return;
        }

        var shape = new UiShapeWriter(mesh, Color32.FromColor(image.Color), min, size, px);
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        var centre = (min + max) * 0.5f;
        float fill = image.RadialFill ? image.Fill : 1f;
        switch (image.Shape)
        {
            case ImageShape.Ring:
                shape.Sector(centre, radius * (1f - image.RingThickness), radius, fill);
                break;
            case ImageShape.Disc:
                shape.Sector(centre, 0f, radius, fill);
                break;
            case ImageShape.RoundedRectangle:
                shape.RoundedRectangle(min, max, image.CornerRadius);
                break;
            default:
                shape.Rectangle(min, max);
                break;
        }
    }
}
