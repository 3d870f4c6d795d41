using System.Globalization;
using ReflexRings.Engine;

/// <summary>Shows the smoothed frame time and frame rate in the top-left corner of the overlay.</summary>
public class FwCFps : Component
{
    private float m_DeltaTime;

    // The label's text is formatted into a buffer and only becomes a new string when it reads differently,
    // and the style is kept, so a steady frame rate draws without allocating.
    private readonly char[] m_Buffer = new char[64];
    private readonly OverlayStyle m_Style = new() { Alignment = TextAlign.UpperLeft, TextColor = Color.White };
    private string m_Text = "";
    private float m_TextDeltaTime = float.NaN;
    private CultureInfo? m_TextCulture;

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

    // The text of "{0:0.0} ms ({1:0.} fps)", written piece by piece: the composite-format writer allocates on every call.
    private string FormatText()
    {
        var culture = CultureInfo.CurrentCulture;
        if (m_DeltaTime.Equals(m_TextDeltaTime) && ReferenceEquals(culture, m_TextCulture))
        {
            return m_Text;
        }

        m_TextDeltaTime = m_DeltaTime;
        m_TextCulture = culture;
        var span = m_Buffer.AsSpan();
        int n = 0;
        if (!Append(span, ref n, m_DeltaTime * 1000f, "0.0", culture) || !Append(span, ref n, " ms (")
            || !Append(span, ref n, 1f / m_DeltaTime, "0.", culture) || !Append(span, ref n, " fps)"))
        {
            return m_Text = string.Format(culture, "{0:0.0} ms ({1:0.} fps)", m_DeltaTime * 1000f, 1f / m_DeltaTime);
        }

        if (!span[..n].SequenceEqual(m_Text))
        {
            m_Text = new string(span[..n]);
        }

        return m_Text;
    }

    private static bool Append(Span<char> into, ref int at, float value, string format, CultureInfo culture)
    {
        if (!value.TryFormat(into[at..], out int written, format, culture))
        {
            return false;
        }

        at += written;
        return true;
    }

    private static bool Append(Span<char> into, ref int at, string text)
    {
        if (!text.AsSpan().TryCopyTo(into[at..]))
        {
            return false;
        }

        at += text.Length;
        return true;
    }
}
