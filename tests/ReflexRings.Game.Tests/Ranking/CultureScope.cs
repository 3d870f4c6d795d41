using System.Globalization;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>Runs a test in a number culture and puts the previous one back, since test threads are reused.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
