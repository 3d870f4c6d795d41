/*
 * Checks how a camera maps world points to window pixels and back, and which camera a world treats
 * as its main one. Each test has its own headless host, and Stage.AddCamera puts a camera into
 * that host's world. In a projected point X and Y are window pixels and Z is the distance from the
 * camera.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_point_on_the_view_axis_projects_to_the_window_centre_at_its_distance()
    {
        var camera = Stage.AddCamera(_host.World);
        var s = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        // 360 and 640 are half of a window of 720 by 1280. A depth of 15 for a point at z = 5 puts
        // the camera at z = -10.
        Assert.Equal(new Vector3(360, 640, 15), s);
    }

    [Fact]
    public void Up_in_the_world_is_up_on_the_screen_and_right_is_right()
    {
        var camera = Stage.AddCamera(_host.World);
        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(above.Y < 640, "y grows downwards in window pixels");
        Assert.True(right.X > 360);
    }

    /// <summary>
    /// Each row holds the camera's position, its rotation and the world point to send there and
    /// back. The last row turns the camera 90 degrees about x, which makes its view axis vertical.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(1.5f, -2f, 3f) },
        { new Vector3(4, 3, -8), new Vector3(10, 35, 5), new Vector3(-2f, 6f, 9f) },
        { new Vector3(0, 20, 0), new Vector3(90, 0, 0), new Vector3(3f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Back_projection_at_the_projected_depth_returns_the_world_point(Vector3 position, Vector3 rotation, Vector3 point)
    {
        var camera = Stage.AddCamera(_host.World, position);
        camera.Object.LocalRotation = rotation;

        // The pixel alone only fixes a ray; the Z that the projection returns picks the one point
        // on it.
        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(point));

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{back} should be {point}");
    }

    [Fact]
    public void The_pixel_size_follows_the_window()
    {
        var camera = Stage.AddCamera(_host.World);
        // Set after the camera was made, so a size stored at creation would fail here.
        _host.World.Device.ScreenWidth = 1080;
        _host.World.Device.ScreenHeight = 1920;
        Assert.Equal((1080, 1920), (camera.PixelWidth, camera.PixelHeight));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_active_one()
    {
        var world = _host.World;
        Assert.Null(world.MainCamera);

        var plain = new SceneObject(world, "plain").AddComponent<Camera>();
        Assert.Same(plain, world.MainCamera);

        var tagged = Stage.AddCamera(world);
        Assert.Same(tagged, world.MainCamera);

        // An inactive object and a disabled component each rule a camera out: hiding the tagged
        // one brings back the plain one, and disabling that leaves null.
        tagged.Object.SetActive(false);
        Assert.Same(plain, world.MainCamera);
        plain.Enabled = false;
        Assert.Null(world.MainCamera);
    }
}
