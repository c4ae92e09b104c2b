using FreeCell.Platform;
namespace FreeCell.Tests.Window;

/// <summary>
/// A test that drives the real window under Xvfb. Skipped where Xvfb or xdotool is missing, unless
/// FREECELL_WINDOW_TESTS is "required" (CI), where a missing tool fails the test instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTools.Required) return;
        var missing = WindowTools.Missing();
        if (missing.Count > 0) Skip = "no " + string.Join(", ", missing) + " here (set FREECELL_WINDOW_TESTS=required to insist)";
    }
}

/// <summary>A window test with cases; skipped or required as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTools.Required) return;
        var missing = WindowTools.Missing();
        if (missing.Count > 0) Skip = "no " + string.Join(", ", missing) + " here (set FREECELL_WINDOW_TESTS=required to insist)";
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
