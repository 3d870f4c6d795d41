namespace ReflexRings.Desktop;

/// <summary>
/// Whether the window counts as sent to the background, where a phone would pause the app: minimised, or
/// without the focus it once had. A window that never had the focus (a virtual display without a window
/// manager gives none) is in front all the same.
/// </summary>
public sealed class BackgroundWatch
{
    private bool _hadFocus;

    /// <summary>The window's state this frame; true while it is in the background.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused)
        {
            _hadFocus = true;
        }

        return minimised || (_hadFocus && !focused);
    }
}
