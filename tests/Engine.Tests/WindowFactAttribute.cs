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

/// <summary>A theory that needs a real window: skipped like <see cref="WindowFactAttribute"/> when there is no display.</summary>
public class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "No display (DISPLAY is not set); run ./test.sh for window tests.";
    }
}
