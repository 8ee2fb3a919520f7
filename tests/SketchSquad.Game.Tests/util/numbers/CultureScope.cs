using System.Globalization;

namespace SketchSquad.Game.Tests.Util;

/// <summary>Sets the current culture of this thread for the scope and puts the old one back.</summary>
sealed class CultureScope : IDisposable
{
    readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
