using Xunit;

namespace Engine.Tests;

/// <summary>A table of cases that needs a real window: skipped when there is no display (./test.sh provides Xvfb).</summary>
public class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display (DISPLAY is not set); run ./test.sh for window tests.";
    }
}
