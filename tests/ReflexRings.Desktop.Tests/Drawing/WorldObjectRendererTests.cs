/*
 * Draws small scenes of coloured solids with WorldObjectRenderer into the real window and compares
 * the picture with the engine's own camera arithmetic. A headless host supplies the world,
 * Frame.Draw captures what the renderer paints, and Centroid finds the middle of the pixels of one
 * colour. That middle must agree with the camera's WorldToScreenPoint for the same object. Where
 * nothing should appear, the renderer's DrawnLastFrame counter is checked instead of the pixels.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class WorldObjectRendererTests(RaylibWindow window)
{
    public static TheoryData<Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero },
        { new Vector3(1, -0.5f, -9), new Vector3(-8f, -8f, 5f) }, // a turned camera: pitch, yaw and roll
    };

    // Off-centre solids, so a view mirrored in x (raylib's convention against the engine's) cannot pass.
    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void A_solids_drawn_centre_lands_where_the_camera_says_it_is_on_the_screen(Vector3 cameraAt, Vector3 cameraTurn)
    {
        window.RequireWindow();
        var (cube, quad, drawn, cubeAt, quadAt) = window.Run(() =>
        {
            var host = new HeadlessHost();
            // The headless device takes the real window's size, so that the camera's screen points
            // and the pixels of the shot share one scale. With another size the distances below
            // would mean nothing.
            host.World.Device.ScreenWidth = RaylibWindow.Width;
            host.World.Device.ScreenHeight = RaylibWindow.Height;
            host.World.Scenes.Register("solids", b =>
            {
                var camera = b.Create("camera");
                camera.Tag = Engine.Camera.MainCameraTag;
                camera.LocalPosition = cameraAt;
                camera.LocalRotation = cameraTurn;
                camera.AddComponent<Engine.Camera>();
                Solid(b, "cube", new Vector3(1.5f, 1.5f, 0), MeshShape.Cube, new Engine.Color(1, 0, 0, 1));
                Solid(b, "quad", new Vector3(-2f, -2.5f, 1f), MeshShape.Quad, new Engine.Color(0, 1, 0, 1));
            });
            host.Load("solids");
            host.RunFrame();
            var renderer = new WorldObjectRenderer();
            using FramebufferShot shot = Frame.Draw(() => renderer.Draw(host.World));
            var camera = host.World.MainCamera!;
            // The red and green thresholds separate the two solids from each other and from dark
            // surroundings without requiring an exact shade.
            return (Centroid(shot, c => c.R > 60 && c.G < 30), Centroid(shot, c => c.G > 60 && c.R < 30), renderer.DrawnLastFrame,
                camera.WorldToScreenPoint(host.Find("cube")!.WorldPosition), camera.WorldToScreenPoint(host.Find("quad")!.WorldPosition));
        });

        Assert.Equal(2, drawn);
        // Four pixels are allowed because the middle of a solid's visible pixels is not exactly
        // its projected centre: perspective enlarges the nearer side.
        Assert.InRange(Vector2.Distance(cube, new Vector2(cubeAt.X, cubeAt.Y)), 0, 4);
        Assert.InRange(Vector2.Distance(quad, new Vector2(quadAt.X, quadAt.Y)), 0, 4);
    }

    [SkippableFact]
    public void Hidden_objects_and_a_world_without_a_camera_draw_nothing()
    {
        window.RequireWindow();
        var (noCamera, hidden) = window.Run(() =>
        {
            var host = new HeadlessHost();
            host.World.Scenes.Register("solids", b => Solid(b, "cube", Vector3.Zero, MeshShape.Cube, new Engine.Color(1, 0, 0, 1)));
            host.Load("solids");
            var renderer = new WorldObjectRenderer();
            // Only the counter matters here, so the shot is disposed at once. It is read before
            // the next draw, which replaces it.
            Frame.Draw(() => renderer.Draw(host.World)).Dispose();
            int none = renderer.DrawnLastFrame;
            new SceneObject(host.World, "camera").AddComponent<Engine.Camera>();
            host.Find("cube")!.SetActive(false);
            host.RunFrame();
            Frame.Draw(() => renderer.Draw(host.World)).Dispose();
            return (none, renderer.DrawnLastFrame);
        });

        Assert.Equal((0, 0), (noCamera, hidden));
    }

    private static void Solid(SceneBuilder b, string name, Vector3 at, MeshShape shape, Engine.Color color)
    {
        var obj = b.Create(name);
        obj.LocalPosition = at;
        // The tilt brings several faces of the cube into view, so the measured middle is that of a
        // solid and not of one flat side.
        obj.LocalRotation = new Vector3(15f, 30f, 0f);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Size = new Vector3(0.8f, 0.8f, 0.8f);
        mesh.Material.Color = color;
    }

    private static Vector2 Centroid(FramebufferShot shot, Func<Raylib_cs.Color, bool> match)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (match(shot.GetPixel(x, y)))
                {
                    // Half a pixel is added to reach the pixel's centre: columns 10 and 11 alone
                    // average to 11.0, the line between them.
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    count++;
                }
            }
        }

        // Fails with a clear message when the solid is missing or nearly so, and keeps the
        // division below from running with a count of zero.
        Assert.True(count > 50, $"the solid is on the screen ({count} pixels)");
        return sum / count;
    }
}
