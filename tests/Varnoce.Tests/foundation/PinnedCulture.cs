/*
 * Saves the current cultures, sets en-US before each test and puts the saved ones back afterwards,
 * so results that depend on casing or formatting do not change with the machine.
 */
using System.Globalization;

namespace Varnoce.Tests.foundation;

/// <summary>Runs every test of a class in the en-US culture, whatever the machine's.</summary>
public abstract class PinnedCulture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the cultures found on
    /// entry.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    protected PinnedCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        GC.SuppressFinalize(this);
    }
}
