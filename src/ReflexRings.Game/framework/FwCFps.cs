using System.Globalization;
using System.Text;
using ReflexRings.Engine;

/// <summary>Shows the smoothed frame time and frame rate in the top-left corner of the overlay.</summary>
public class FwCFps : Component
{
    private static readonly CompositeFormat s_Format = CompositeFormat.Parse("{0:0.0} ms ({1:0.} fps)");

    private float m_DeltaTime;

    // The label's text is formatted into a buffer and only becomes a new string when it reads differently,
    // and the style is kept, so a steady frame rate draws without allocating.
    private readonly char[] m_Buffer = new char[64];
    private readonly OverlayStyle m_Style = new() { Alignment = TextAlign.UpperLeft, TextColor = Color.White };
    private string m_Text = "";

    protected override void OnFrame()
    {
        m_DeltaTime = m_DeltaTime + (World.Clock.DeltaTime - m_DeltaTime) * 0.1f;
    }

    protected override void OnOverlay()
    {
        int w = World.Device.ScreenWidth, h = World.Device.ScreenHeight;
        int s = (2 * h) / 100;
        m_Style.FontSize = s;
        World.Overlay.Label(new ScreenRect(0, 0, w, s), FormatText(), m_Style);
    }

    private string FormatText()
    {
        var span = m_Buffer.AsSpan();
        if (!span.TryWrite(CultureInfo.CurrentCulture, s_Format, out int written, m_DeltaTime * 1000f, 1f / m_DeltaTime))
            return m_Text = string.Format(CultureInfo.CurrentCulture, s_Format, m_DeltaTime * 1000f, 1f / m_DeltaTime);
        if (!span[..written].SequenceEqual(m_Text)) m_Text = new string(span[..written]);
        return m_Text;
    }
}
