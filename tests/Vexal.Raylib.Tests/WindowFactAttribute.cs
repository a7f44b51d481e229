using Vexal.Raylib.Window;

namespace Vexal.Raylib.Tests;

/// <summary>A test that needs an X display (run under xvfb-run); skipped with the reason when none answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProbe.WhyUnavailable() is { } reason)
            Skip = reason;
    }
}
