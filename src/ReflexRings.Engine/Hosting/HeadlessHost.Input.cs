using System.Numerics;

namespace ReflexRings.Engine;

internal sealed partial class HeadlessHost
{
    /// <summary>Moves the pointer (canvas units) for the next frame.</summary>
    public void MovePointer(Vector2 position)
    {
        _next.PointerPosition = position;
        _next.ScreenPointerPosition = position;
    }

    /// <summary>The pointer goes down in the next frame and stays held.</summary>
    public void PointerDown(Vector2? position = null)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }

        _next.PointerWentDown = true;
        _next.PointerHeld = true;
    }

    /// <summary>The pointer goes up in the next frame.</summary>
    public void PointerUp(Vector2? position = null)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }

        _next.PointerWentUp = true;
        _next.PointerHeld = false;
    }

    /// <summary>A press and release that both fall before the next frame: one press of that frame.</summary>
    public void Tap(Vector2? position = null)
    {
        PointerDown(position);
        PointerUp();
    }

    /// <summary>Taps the middle of an object's UI element and runs one frame.</summary>
    public void Click(string path)
    {
        var element = Find(path).GetComponent<UiElement>()
                      ?? throw new InvalidOperationException($"'{path}' has no UI element to click.");
        var (min, max) = element.CanvasBounds;
        Tap((min + max) / 2);
        RunFrame();
    }

    public void Type(string text) => _next.TypedText += text;

    public void PressKey(Key key) => _next.AddPressed(key);

    public void HoldKey(Key key, bool held = true)
    {
        if (held)
        {
            _next.AddHeld(key);
        }
        else
        {
            var keep = new List<Key>(_next.KeysHeld);
            keep.Remove(key);
            _next.ClearHeldKeys();
            foreach (var k in keep)
            {
                _next.AddHeld(k);
            }
        }
    }

    public void Wheel(float amount) => _next.Wheel += amount;
}
