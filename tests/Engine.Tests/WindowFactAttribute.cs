using Xunit;

namespace Engine.Tests;

/// <summary>A test that needs a real window: skipped when there is no display (./test.sh provides Xvfb).</summary>
public class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display (DISPLAY is not set); run ./test.sh for window tests.";
    }
}
