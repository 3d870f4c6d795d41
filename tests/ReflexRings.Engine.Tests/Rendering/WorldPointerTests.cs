/*
 * Checks which objects in the 3D world hear the pointer being pressed and released. Box places a
 * cube with a Recorder on it, and Screen turns a world point into the window position to press
 * there. Pointer input is given to the host first and a frame is run after it, and only then do
 * the tests read what each Recorder heard.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Rendering;

public sealed class WorldPointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    /// <summary>
    /// Field initialisers run before the constructor body, so _host already exists when the camera
    /// is added to its world.
    /// </summary>
    public WorldPointerTests() => _camera = Stage.AddCamera(_host.World);

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component, IWorldPointerHandler
    {
        public readonly List<string> Heard = new();

        public void OnPointerPressed() => Heard.Add($"{Object.Name} pressed");

        public void OnPointerReleased() => Heard.Add($"{Object.Name} released");
    }

    private Recorder Box(string name, Vector3 position) => Stage.AddCube(_host.World, position, name).Object.AddComponent<Recorder>();

    private Vector2 Screen(Vector3 p) => Stage.ToScreen(_camera, p);

    [Fact]
    public void The_release_goes_to_the_pressed_object_wherever_the_pointer_is()
    {
        var box = Box("box", Vector3.Zero);
        _host.PointerDown(Screen(Vector3.Zero));
        _host.RunFrame();
        // This is near the window's corner, away from the box in the middle, so the release can
        // only reach the box because it took the press.
        _host.PointerUp(new Vector2(5, 5));
        _host.RunFrame();

        Assert.Equal(new[] { "box pressed", "box released" }, box.Heard);
    }

    [Fact]
    public void The_nearest_object_under_the_pointer_takes_the_press()
    {
        var near = Box("near", new Vector3(0, 0, 0));
        // Both boxes lie on the camera's axis, so one pixel covers both and only their distance
        // decides.
        var far = Box("far", new Vector3(0, 0, 4));

        _host.Tap(Screen(Vector3.Zero));
        _host.RunFrame();

        Assert.Equal(new[] { "near pressed", "near released" }, near.Heard);
        Assert.Empty(far.Heard);
    }

    [Fact]
    public void Hidden_objects_objects_behind_the_camera_and_blocked_input_take_no_press()
    {
        var hidden = Box("hidden", Vector3.Zero);
        hidden.Object.SetActive(false);
        // This box is on the line of the camera's axis too, but at its back, so only the direction
        // rules it out.
        var behind = Box("behind", new Vector3(0, 0, -20));
        _host.Tap(Screen(Vector3.Zero));
        _host.RunFrame();

        // Made after the first tap, which would have hit it. It is in plain view for the second
        // tap, so only InputBlocked keeps that one away.
        var shown = Box("shown", Vector3.Zero);
        _host.World.Ui.InputBlocked = true;
        _host.Tap(Screen(Vector3.Zero));
        _host.RunFrame();

        Assert.Empty(hidden.Heard);
        Assert.Empty(behind.Heard);
        Assert.Empty(shown.Heard);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_on_the_object_still_hear()
    {
        var box = Box("box", Vector3.Zero);
        // Placed between the two Recorders, so the second one hears the press only if delivery
        // goes on past the exception.
        box.Object.AddComponent<Thrower>();
        var second = box.Object.AddComponent<Recorder>();

        _host.Tap(Screen(Vector3.Zero));
        _host.RunFrame();

        Assert.Equal(new[] { "box pressed", "box released" }, second.Heard);
        Assert.Contains(_host.Log.Lines, l => l.Contains("world pointer press"));
    }

    private sealed class Thrower : Component, IWorldPointerHandler
    {
        public void OnPointerPressed() => throw new InvalidOperationException("no");

        public void OnPointerReleased() { }
    }
}
