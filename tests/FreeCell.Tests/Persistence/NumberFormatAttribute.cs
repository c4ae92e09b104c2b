using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// Runs a test with the device number format of the given culture (invariant by default). The card records'
/// floats use the device's format, so tests that spell them with "." pin it instead of taking the
/// machine's.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class NumberFormatAttribute(string culture = "") : BeforeAfterTestAttribute
{
    private CultureInfo? _saved;

    public override void Before(MethodInfo methodUnderTest)
    {
        _saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (_saved is not null) CultureInfo.CurrentCulture = _saved;
    }
}
