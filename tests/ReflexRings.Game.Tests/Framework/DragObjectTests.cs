/*
 * Drags a cube with a simulated pointer and checks where it ends up and how it is tinted: blue
 * while held, white after release. Each test sets the pointer state first and then runs a frame,
 * since the component reacts only as frames run. Positions are compared in screen space through
 * the camera, because that is where the grab point must stay fixed.
 */
using System.Numerics;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Game.Tests.Framework;

public sealed class DragObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _cube;

    public DragObjectTests()
    {
        _camera = Stage.AddCamera(_host.World);
        _cube = Stage.AddCube(_host.World, new Vector3(1, 2, 5));
        _cube.Object.AddComponent<FwCDragObject>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Projected anew on each read, so it follows the cube if the cube moves.
    /// </summary>
    private Vector2 CubeOnScreen => Stage.ToScreen(_camera, _cube.Object.WorldPosition);

    [Fact]
    public void Dragging_keeps_the_grab_point_under_the_pointer_at_the_same_depth()
    {
        // Grabbing off centre exposes a drag that snaps the cube's centre to the pointer; the end
        // position would then be off by this offset.
        var grabOffset = new Vector2(12, -9); // off centre, still on the cube
        var grab = CubeOnScreen + grabOffset;
        float depth = _camera.WorldToScreenPoint(_cube.Object.WorldPosition).Z;
        _host.PointerDown(grab);
        _host.RunFrame();
        Assert.Equal(Color.Blue, _cube.Material.Color);

        _host.MovePointer(grab + new Vector2(150, 80));
        _host.RunFrame();
        var last = grab + new Vector2(-60, 200);
        _host.MovePointer(last);
        _host.RunFrame();

        var screen = _camera.WorldToScreenPoint(_cube.Object.WorldPosition);
        Assert.Equal(last - grabOffset, new Vector2(screen.X, screen.Y), Close);
        Assert.Equal(depth, screen.Z, 3);
        Assert.Equal(Color.Blue, _cube.Material.Color);

        _host.PointerUp();
        _host.RunFrame();
        var resting = _cube.Object.WorldPosition;
        // Moving the pointer after the release must leave the cube where it was dropped.
        _host.MovePointer(Vector2.Zero);
        _host.RunFrame();

        Assert.Equal(Color.White, _cube.Material.Color);
        Assert.Equal(resting, _cube.Object.WorldPosition);
    }

    /// <summary>
    /// Allows a hundredth of a pixel for rounding in the projection there and back. The constant
    /// hash fits any tolerance, as close values must not hash apart.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Close =
        EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 0.01f, _ => 0);

    [Fact]
    public void A_press_released_before_the_routine_looks_leaves_the_object_in_place_and_white()
    {
        var before = _cube.Object.WorldPosition;
        // Press and release both happen before the next frame, so the drag finds the button
        // already up.
        _host.Tap(CubeOnScreen + new Vector2(5, 5));
        _host.RunFrame();

        Assert.Equal(before, _cube.Object.WorldPosition);
        Assert.Equal(Color.White, _cube.Material.Color);
    }

    [Fact]
    public void A_press_beside_the_object_does_not_take_it()
    {
        _host.PointerDown(CubeOnScreen + new Vector2(300, 0));
        _host.RunFrame();
        _host.MovePointer(CubeOnScreen + new Vector2(400, 0));
        _host.RunFrame();

        Assert.Equal(new Vector3(1, 2, 5), _cube.Object.WorldPosition);
        // A miss must not even give the cube a material of its own, let alone a blue one.
        Assert.False(_cube.HasOwnMaterial);
    }
}
