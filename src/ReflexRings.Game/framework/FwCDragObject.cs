using System.Collections;
using System.Numerics;
using ReflexRings.Engine;

/// <summary>
/// Lets the player drag the rendered object with the pointer, at its distance from the main camera and
/// keeping the point it was grabbed by under the pointer; it is tinted blue while held.
/// </summary>
public class FwCDragObject : Component, IWorldPointerHandler
{
    /// <summary>Starts the drag when the pointer is pressed on the object.</summary>
    public void OnPointerPressed() => StartRoutine(Drag());

    /// <summary>Takes the tint off when the pointer that pressed the object is released.</summary>
    public void OnPointerReleased() => SetColor(Color.White);

    private IEnumerator Drag()
    {
        SetColor(Color.Blue);
        var camera = World.MainCamera;
        if (camera is null)
        {
            yield break; // nothing to project through: the object stays where it is
        }

        Vector3 scrSpace = camera.WorldToScreenPoint(Object.WorldPosition);
        Vector3 offset = Object.WorldPosition - camera.ScreenToWorldPoint(PointerAt(scrSpace.Z));

        while (World.Input.PointerHeld)
        {
            camera = World.MainCamera;
            if (camera is null)
            {
                yield break;
            }

            Object.WorldPosition = camera.ScreenToWorldPoint(PointerAt(scrSpace.Z)) + offset;
            yield return null;
        }
    }

    private Vector3 PointerAt(float depth)
    {
        var p = World.Input.ScreenPointerPosition;
        return new Vector3(p.X, p.Y, depth);
    }

    private void SetColor(Color color)
    {
        var renderer = Object.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = color;
        }
    }
}
