using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

/// <summary>What the screen fade draws, read from the world's overlay commands.</summary>
internal static class ScreenFadeCover
{
    /// <summary>The colour the screen fade covers the screen with this frame, or null when it draws nothing.</summary>
    public static Color? Of(World world)
    {
        foreach (var c in world.Overlay.Commands)
        {
            if (c.Depth == -1000)
            {
                return c.Fill!.GetUploadedPixel(0, 0);
            }
        }

        return null;
    }
}
