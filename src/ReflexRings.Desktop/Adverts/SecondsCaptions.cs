using System.Globalization;

namespace ReflexRings.Desktop.Adverts;

/// <summary>
/// Captions that show a whole number of seconds ("Close in 2", "5"), made once per number so the countdowns
/// build no strings while they run.
/// </summary>
internal sealed class SecondsCaptions
{
    private readonly string _format;
    private string[] _made = new string[8];

    public SecondsCaptions(string format) => _format = format;

    /// <summary>The caption for the remaining time, rounded up to whole seconds.</summary>
    public string For(double secondsLeft)
    {
        int n = Math.Max(0, (int)Math.Ceiling(secondsLeft - 1e-6));
        if (n >= _made.Length)
        {
            Array.Resize(ref _made, n + 1);
        }

        return _made[n] ??= string.Format(CultureInfo.InvariantCulture, _format, n);
    }
}
