using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;

namespace ReflexRings.Desktop;

/// <summary>Immediate-mode overlay drawing (frame-time text, full-screen fades) done after the UI canvas,
/// in canvas units, every frame. The host calls it when one is set.</summary>
public interface IOverlayPass
{
    /// <summary>Draws what the world's overlay handlers recorded this frame.</summary>
    void Draw(World world, Letterbox box);
}
