/*
 * Applies the gradient effect to small hand-made meshes and compares the resulting vertex colours.
 * Strip builds the usual mesh, a Case sets up the effect and lists the expected colours, and
 * Colors reads them back in vertex order. ModifyMesh is called directly, so no frame has to run.
 * The default gradient goes from black to white along x and is multiplied into the vertex colour.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

public sealed class GradientTests : IDisposable
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 Grey = new(127, 127, 127, 255); // 0.5 × 255, truncated

    private readonly HeadlessHost _host = new();
    private readonly FwCGradient _effect;

    public GradientTests() => _effect = new SceneObject(_host.World, "label").AddComponent<FwCGradient>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A 100 × 40 element around its pivot as two triangles per half: a top row at y −20 and a bottom row
    /// at y 20, each with vertices at x −50, 0 and 50 (indices 0–2 on top, 3–5 below).
    /// </summary>
    private static UiMesh Strip(Color32 color, bool withTriangles = true)
    {
        // Vertices are added row by row, left to right; the triangle indices and the expected
        // colour arrays both rely on this order.
        var mesh = new UiMesh();
        foreach (float y in new[] { -20f, 20f })
        {
            foreach (float x in new[] { -50f, 0f, 50f })
            {
                mesh.AddVertex(new UiVertex { Position = new Vector3(x, y, 0), Color = color });
            }
        }

        // Without triangles the vertices are still there but nothing is drawn, which is one of the
        // untouched cases below.
        if (withTriangles)
        {
            mesh.AddTriangle(0, 1, 4);
            mesh.AddTriangle(4, 3, 0);
            mesh.AddTriangle(1, 2, 5);
            mesh.AddTriangle(5, 4, 1);
        }
        return mesh;
    }

    private static Color32[] Colors(UiMesh mesh)
    {
        var colors = new Color32[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = mesh.GetVertex(i).Color;
        }

        return colors;
    }

    /// <summary>
    /// One row of the theory; ToString returns the name, so a failing case can be told apart in the
    /// test output.
    /// </summary>
    public sealed record Case(string Name, Action<FwCGradient> Configure, Color32 Vertex, Color32[] Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// White throughout, with alpha falling from 1 to 0, so only alpha can change; halfway it is
    /// 0.5 × 255, cut down to 127.
    /// </summary>
    private static readonly Gradient FadingAlpha = new(
        new[] { new ColorKey(Color.White, 0f), new ColorKey(Color.White, 1f) },
        new[] { new AlphaKey(1f, 0f), new AlphaKey(0f, 1f) });

    /// <summary>
    /// Expected colours are listed top row first. Across x the vertices lie at 0, 0.5 and 1 of the
    /// gradient; an offset of 0.5 shifts them to -0.5, 0 and 0.5, and places below 0 take the start
    /// colour, hence black, black, grey. Red vertices are used where the vertex colour must be
    /// ignored or kept, since white would hide a mix-up with multiplying.
    /// </summary>
    public static TheoryData<Case> Cases => new(
        new Case("defaults: black to white multiplied across x", _ => { }, White,
            new[] { Black, Grey, White, Black, Grey, White }),
        new Case("add saturates a white element", g => g.BlendMode = FwCGradient.Blend.Add, White,
            new[] { White, White, White, White, White, White }),
        new Case("override ignores the vertex colour", g => g.BlendMode = FwCGradient.Blend.Override, Red,
            new[] { Black, Grey, White, Black, Grey, White }),
        new Case("an unknown blend overrides", g => g.BlendMode = (FwCGradient.Blend)7, Red,
            new[] { Black, Grey, White, Black, Grey, White }),
        new Case("offset 0.5 evaluates the edges at -0.5 and 0.5", g => g.Offset = 0.5f, White,
            new[] { Black, Black, Grey, Black, Black, Grey }),
        new Case("vertical runs from the lowest y", g => g.GradientType = FwCGradient.Type.Vertical, White,
            new[] { Black, Black, Black, White, White, White }),
        new Case("multiply takes the gradient's alpha", g => g.EffectGradient = FadingAlpha, White,
            new[] { White, new Color32(255, 255, 255, 127), new Color32(255, 255, 255, 0), White, new Color32(255, 255, 255, 127), new Color32(255, 255, 255, 0) }),
        new Case("an unknown direction changes nothing", g => g.GradientType = (FwCGradient.Type)5, Red,
            new[] { Red, Red, Red, Red, Red, Red }),
        new Case("a disabled effect changes nothing", g => g.Enabled = false, Red,
            new[] { Red, Red, Red, Red, Red, Red }),
        new Case("an effect on a hidden object changes nothing", g => g.Object.SetActive(false), Red,
            new[] { Red, Red, Red, Red, Red, Red }));

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gradient_is_blended_into_the_vertex_colours(Case c)
    {
        // The effect must be configured before the mesh is passed in, because the colours are
        // worked out during that call.
        c.Configure(_effect);
        var mesh = Strip(c.Vertex);

        _effect.ModifyMesh(mesh);

        Assert.Equal(c.Expected, Colors(mesh));
    }

    [Fact]
    public void Positions_and_the_rest_of_each_vertex_are_left_alone()
    {
        var mesh = Strip(White);
        _effect.ModifyMesh(mesh);
        // Vertex 5 is the last one added, at x 50 and y 20, and four triangles of three indices
        // make 12.
        Assert.Equal(new Vector3(50, 20, 0), mesh.GetVertex(5).Position);
        Assert.Equal(12, mesh.IndexCount);
    }

    [Theory]
    [InlineData(false, true)]   // no vertices at all
    [InlineData(true, false)]   // vertices that form no triangle
    public void A_mesh_with_nothing_to_lay_the_gradient_across_is_untouched(bool withVertices, bool withTriangles)
    {
        var mesh = withVertices ? Strip(Red, withTriangles) : new UiMesh();
        _effect.ModifyMesh(mesh);
        // With no vertices this loop has nothing to compare, so that case checks only that the
        // call does not throw.
        Assert.All(Colors(mesh), color => Assert.Equal(Red, color));
    }

    [Fact]
    public void An_element_without_extent_along_the_axis_takes_the_gradients_start()
    {
        var mesh = new UiMesh();
        for (int i = 0; i < 3; i++)
        {
            // All three vertices share x 7, so the width to divide by is zero; the y values differ
            // so that only the gradient's own axis is flat.
            mesh.AddVertex(new UiVertex { Position = new Vector3(7, i * 10, 0), Color = White });
        }

        mesh.AddTriangle(0, 1, 2);

        _effect.ModifyMesh(mesh);

        Assert.Equal(new[] { Black, Black, Black }, Colors(mesh));
    }
}
