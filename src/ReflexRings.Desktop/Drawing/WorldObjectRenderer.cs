using System.Numerics;
using Raylib_cs;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>
/// Draws the active <see cref="MeshRenderer"/>s of the loaded scenes through the world's main camera,
/// flat-shaded per face, over the whole window and before the UI canvas.
/// </summary>
/// <remarks>
/// The engine's camera puts world +x on the right of the screen (a left-handed view); raylib's camera
/// looking the same way with the same up would put −x there. Every point, the camera's included, is
/// mirrored in x on its way to raylib, which turns one convention into the other, so what is drawn lands
/// where <see cref="Camera.WorldToScreenPoint"/> says. The mirror also turns the triangles' winding round,
/// so culling is off for the pass; the depth test sorts the faces.
/// </remarks>
internal sealed class WorldObjectRenderer
{
    // A cube's faces as corner indices (see MeshRenderer.GetWorldCorners: bit 2 x, bit 1 y, bit 0 z).
    private static readonly int[] Faces = [0, 1, 3, 2, 4, 5, 7, 6, 0, 1, 5, 4, 2, 3, 7, 6, 0, 2, 6, 4, 1, 3, 7, 5];
    private const float Ambient = 0.45f;

    /// <summary>Objects drawn by the last <see cref="Draw"/>.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws the world's solids through its main camera; does nothing without a camera or solids.
    /// Call between BeginDrawing and the canvas, with no transform pushed.</summary>
    public void Draw(World world)
    {
        DrawnLastFrame = 0;
        Engine.Camera? camera = world.MainCamera;
        if (camera is null)
        {
            return;
        }

        var scenes = world.LoadedScenes;
        bool begun = false;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                DrawTree(roots[i], camera, ref begun);
            }
        }

        if (begun)
        {
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The raylib camera that sees the mirrored world as the engine's camera sees the world.</summary>
    public static Camera3D ToRaylib(Engine.Camera camera)
    {
        Vector3 position = Mirror(camera.Position);
        return new Camera3D(position, position + Mirror(camera.Forward), Mirror(camera.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    private void DrawTree(SceneObject obj, Engine.Camera camera, ref bool begun)
    {
        if (!obj.ActiveInHierarchy || obj.IsRemoved)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsActiveAndEnabled: true } mesh)
            {
                if (!begun)
                {
                    begun = true;
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginMode3D(ToRaylib(camera));
                    Rlgl.DisableBackfaceCulling();
                }

                DrawSolid(mesh, camera);
                DrawnLastFrame++;
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], camera, ref begun);
        }
    }

    private static void DrawSolid(MeshRenderer mesh, Engine.Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        mesh.GetWorldCorners(corners);
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            centre += corners[i] / 8f;
        }

        // Light from over the viewer's left shoulder, so the three faces a turned cube shows differ.
        Vector3 light = Vector3.Normalize(-camera.Forward + (camera.Up * 0.8f) - (camera.Right * 0.5f));
        Engine.Color color = mesh.SharedMaterial.Color;
        int faces = mesh.Shape == MeshShape.Quad ? 1 : 6;
        int first = mesh.Shape == MeshShape.Quad ? 4 * 4 : 0; // the quad is the cube's z = 0 face
        Rlgl.Begin(DrawMode.Quads);
        for (int f = 0; f < faces; f++)
        {
            int o = first + (f * 4);
            Vector3 a = corners[Faces[o]], b = corners[Faces[o + 1]], c = corners[Faces[o + 2]], d = corners[Faces[o + 3]];
            Vector3 normal = Vector3.Cross(b - a, d - a);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -camera.Forward;
            if (Vector3.Dot(normal, ((a + c) * 0.5f) - centre) < 0 || (faces == 1 && Vector3.Dot(normal, camera.Forward) > 0))
            {
                normal = -normal; // outward for a solid, towards the viewer for a quad
            }

            float shade = Ambient + ((1f - Ambient) * MathF.Max(0f, Vector3.Dot(normal, light)));
            Rlgl.Color4f(color.R * shade, color.G * shade, color.B * shade, color.A);
            Vertex(a);
            Vertex(b);
            Vertex(c);
            Vertex(d);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(-v.X, v.Y, v.Z);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
