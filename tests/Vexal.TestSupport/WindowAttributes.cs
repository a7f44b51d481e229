using Vexal.Raylib.Window;
using Xunit;

namespace Vexal.TestSupport;

/// <summary>A test that needs an X display (run under xvfb-run); skipped with the reason when none answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = DisplayProbe.WhyUnavailable();
}

/// <summary>A theory that needs an X display (run under xvfb-run); skipped with the reason when none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = DisplayProbe.WhyUnavailable();
}
