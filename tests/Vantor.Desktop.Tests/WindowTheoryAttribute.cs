using Vexal.Raylib.Window;

namespace Vantor.Desktop.Tests;

/// <summary>A theory that needs an X display (run under xvfb-run); skipped with the reason when none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayProbe.WhyUnavailable() is { } reason)
            Skip = reason;
    }
}
