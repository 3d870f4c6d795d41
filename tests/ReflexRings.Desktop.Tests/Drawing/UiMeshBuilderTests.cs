/*
 * Checks the triangles that UiMeshBuilder makes for an image, without a window: each test sets up
 * a UiImage in a headless world, builds it into a UiMesh and asks MeshProbe whether a point is
 * covered, or with what alpha. Unless a test says otherwise, the image is 200 units square and
 * centred on the origin, with y growing downwards. The Build and Image helpers supply this common
 * setup. xUnit creates a new instance of the class for each case, so each has its own host,
 * disposed afterwards.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>The geometry the engine builds for images, read back as a rasteriser would paint it.</summary>
public sealed class UiMeshBuilderTests : IDisposable
{
    private const float Outer = 100f;
    private const float Thickness = 0.3f; // inner radius 70
    /// <summary>
    /// Halfway between the inner radius 70 and the outer radius 100, so samples stay clear of both
    /// faded edges.
    /// </summary>
    private const float Mid = 85f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fill of f ends at hour 12 × f: 0.25 ends at three o'clock, so 2.8 is covered and 3.3 is
    /// not. The 11.5 case would catch a ring that fills anticlockwise, and the empty fill must
    /// cover nothing even just after twelve.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, true)]
    [InlineData(0.25f, 1f, true)]
    [InlineData(0.25f, 2.8f, true)]
    [InlineData(0.25f, 3.3f, false)]
    [InlineData(0.25f, 7f, false)]
    [InlineData(0.25f, 11.5f, false)]
    [InlineData(0.5f, 5f, true)]
    [InlineData(0.5f, 7f, false)]
    [InlineData(0.75f, 8.5f, true)]
    [InlineData(0.75f, 9.5f, false)]
    [InlineData(1f, 7f, true)]
    [InlineData(1f, 11.9f, true)]
    [InlineData(0f, 1f, false)]
    public void A_ring_fills_clockwise_from_twelve_oclock(float fill, float hour, bool covered)
    {
        UiMesh mesh = Build(ImageShape.Ring, fill);

        Assert.Equal(covered, MeshProbe.Covers(mesh, MeshProbe.AtHour(Vector2.Zero, Mid, hour)));
    }

    [Theory]
    [InlineData(0.5f, 3f, true)]
    [InlineData(0.5f, 9f, false)]
    [InlineData(1f, 9f, true)]
    public void A_disc_fills_as_a_pie_from_twelve_oclock(float fill, float hour, bool covered)
    {
        UiMesh mesh = Build(ImageShape.Disc, fill);

        Assert.Equal(covered, MeshProbe.Covers(mesh, MeshProbe.AtHour(Vector2.Zero, 50f, hour)));
        // The point lies slightly towards three o'clock, inside the painted part for both fills
        // used here. The image also carries a ring thickness, which must not cut a hole into a
        // disc.
        Assert.True(MeshProbe.Covers(mesh, new Vector2(2f, 0f)), "the centre of a disc is painted");
    }

    [Fact]
    public void A_ring_keeps_its_hole_and_fades_its_edges_over_one_pixel()
    {
        const float pixel = 0.5f; // two pixels per unit
        UiMesh mesh = Build(ImageShape.Ring, 1f, pixel);
        // (0.6, 0.8) has length 1, as 0.36 + 0.64 = 1, so Along(r) lies exactly r units from the
        // centre, in a direction that is not on an axis.
        Vector2 Along(float r) => new Vector2(0.6f, 0.8f) * r;

        Assert.Equal(0f, MeshProbe.AlphaAt(mesh, Vector2.Zero));
        Assert.Equal(0f, MeshProbe.AlphaAt(mesh, Along(69f)));
        // The fade is one pixel wide and centred on the edge: with 0.5 units per pixel it runs
        // from 99.75 to 100.25. The sample at 99.5 is therefore solid and the one at 100.5 is
        // empty.
        Assert.Equal(255f, MeshProbe.AlphaAt(mesh, Along(Outer - pixel)), 1f);
        Assert.InRange(MeshProbe.AlphaAt(mesh, Along(Outer)), 50f, 205f); // partly: chords sag a little inside the arc
        Assert.Equal(0f, MeshProbe.AlphaAt(mesh, Along(Outer + pixel)), 1f);
        Assert.InRange(MeshProbe.AlphaAt(mesh, Along(70f)), 50f, 205f);
    }

    [Theory]
    [InlineData(1f)]    // 100 pixels of radius
    [InlineData(0.05f)] // 2000 pixels
    [InlineData(10f)]   // 10 pixels
    public void Curves_have_enough_segments_that_the_edge_never_sags_into_the_body(float pixel)
    {
        UiMesh mesh = Build(ImageShape.Ring, 1f, pixel);
        // Just inside the fading band the ring must be solid all the way round.
        float r = Outer - (0.5f * pixel) - (0.3f * pixel);
        // The radius works out at 99.2, 99.96 and 92 for the three pixel sizes. It leaves a chord
        // 0.3 pixels to sag before the sample falls into the fade. Samples every half degree also
        // land between the vertices, where the sag is greatest.
        for (int i = 0; i < 720; i++)
        {
            float a = i * MathF.Tau / 720f;
            Vector2 p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Assert.True(MeshProbe.AlphaAt(mesh, p) > 250f, $"solid at {a:F3} rad with {pixel} units per pixel");
        }
    }

    [Fact]
    public void A_rounded_rectangle_covers_its_edges_but_not_its_corners()
    {
        UiImage image = Image(ImageShape.RoundedRectangle, 1f);
        image.Size = new Vector2(200, 100);
        image.CornerRadius = 30;
        var mesh = new UiMesh();
        UiMeshBuilder.Build(image, mesh);

        Assert.True(MeshProbe.Covers(mesh, new Vector2(0, -49)), "top edge");
        Assert.True(MeshProbe.Covers(mesh, new Vector2(99, 0)), "right edge");
        // The corner's arc is centred on (-70, -20) with radius 30. This point is 28 units from
        // that centre on both axes, about 39.6 away, so it is outside the arc though inside the
        // plain rectangle.
        Assert.False(MeshProbe.Covers(mesh, new Vector2(-98, -48)), "top-left corner");
        Assert.False(MeshProbe.Covers(mesh, new Vector2(98, 48)), "bottom-right corner");
    }

    [Fact]
    public void The_shape_follows_the_pivot_into_the_element_rectangle()
    {
        UiImage image = Image(ImageShape.Ring, 1f);
        image.Pivot = Vector2.Zero; // the rectangle now spans 0 … 200 from the object's position
        var mesh = new UiMesh();
        UiMeshBuilder.Build(image, mesh);

        // The ring's centre has moved to (100, 100), which puts its twelve o'clock at (100, 15).
        // The second point is where twelve o'clock would be with a centred pivot, and must now be
        // empty.
        Assert.True(MeshProbe.Covers(mesh, new Vector2(100, 100 - Mid)));
        Assert.False(MeshProbe.Covers(mesh, new Vector2(0, -Mid)));
    }

    [Fact]
    public void Mesh_effects_rewrite_the_built_mesh_in_order_and_one_that_throws_is_logged_and_passed_over()
    {
        UiImage image = Image(ImageShape.Disc, 1f);
        // The throwing effect is added ahead of the red one, so red vertices show that the failure
        // did not end the pass.
        image.Object.AddComponent<ThrowingEffect>();
        image.Object.AddComponent<RedEffect>();
        var mesh = new UiMesh();

        UiMeshBuilder.Build(image, mesh);

        // Without this check an empty mesh would pass, as the loop below would have nothing to
        // compare.
        Assert.True(mesh.VertexCount > 0);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal((255, 0, 0), (mesh.GetVertex(i).Color.R, mesh.GetVertex(i).Color.G, mesh.GetVertex(i).Color.B));
        }

        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(nameof(ThrowingEffect)));
    }

    private UiMesh Build(ImageShape shape, float fill, float pixelSize = 1f)
    {
        var mesh = new UiMesh();
        UiMeshBuilder.Build(Image(shape, fill), mesh, pixelSize);
        return mesh;
    }

    private UiImage Image(ImageShape shape, float fill)
    {
        var image = new SceneObject(_host.World, "image").AddComponent<UiImage>();
        image.Size = new Vector2(2 * Outer, 2 * Outer);
        image.Shape = shape;
        image.RadialFill = true;
        image.RingThickness = Thickness;
        image.Fill = fill;
        return image;
    }

    private sealed class ThrowingEffect : Component, IUiMeshEffect
    {
        public void ModifyMesh(UiMesh mesh) => throw new InvalidOperationException("broken effect");
    }

    private sealed class RedEffect : Component, IUiMeshEffect
    {
        public void ModifyMesh(UiMesh mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                UiVertex v = mesh.GetVertex(i);
                // Alpha is kept as built, so the faded edges survive the recolouring.
                v.Color = v.Color with { R = 255, G = 0, B = 0 };
                mesh.SetVertex(i, v);
            }
        }
    }
}
