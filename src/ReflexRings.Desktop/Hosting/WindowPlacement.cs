namespace ReflexRings.Desktop;

/// <summary>The window's size in screen units and, once it has been placed, its top-left corner on the desktop.</summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    /// <summary>The size a first run opens with: a portrait window that fits a 1080-line screen.</summary>
    public static WindowPlacement Default { get; } = new(540, 960);

    // How much of the window's top strip must lie on one monitor for the player to grab its title bar.
    private const int GrabWidth = 64;
    private const int GrabHeight = 24;

    /// <summary>
    /// Whether the remembered corner puts the window's top strip on one of the connected monitors
    /// (rectangles in desktop coordinates); a corner from a monitor that has since gone is not.
    /// </summary>
    public bool IsOnAMonitor(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (X is not { } x || Y is not { } y)
        {
            return false;
        }

        foreach (var m in monitors)
        {
            int overlapWidth = Math.Min(x + Width, m.X + m.Width) - Math.Max(x, m.X);
            int overlapHeight = Math.Min(y + GrabHeight, m.Y + m.Height) - Math.Max(y, m.Y);
            if (overlapWidth >= Math.Min(GrabWidth, Width) && overlapHeight >= GrabHeight)
            {
                return true;
            }
        }
        return false;
    }
}
