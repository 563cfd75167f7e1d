using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lanekeep.Tests;

/// <summary>The whole suite runs under a comma-decimal culture, so any culture-dependent parse or format shows up.</summary>
internal static class TestCulture
{
    [ModuleInitializer]
    internal static void UseCommaDecimalCulture()
    {
        var culture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
