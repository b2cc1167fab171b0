using Engine;
using Xunit;

namespace Engine.Tests;

public class JitWarmUpTests
{
    private static class Touched { public static volatile bool Initialised; }

    /// <summary>A type whose static set-up must stay on the thread and at the moment of its first real use.</summary>
    private sealed class WithStaticSetUp
    {
        private static readonly int Seed = SetUp();
        private static int SetUp() { Touched.Initialised = true; return 7; }
        public static int Next(int x) => x + Seed;
        public static T Echo<T>(T x) => x;
    }

    [Fact]
    public void PreparesPlainMethodsWithoutRunningStaticConstructors()
    {
        int n = JitWarmUp.Run(new[] { typeof(JitWarmUpTests).Assembly });
        Assert.True(n > 10);
        Assert.False(Touched.Initialised);
        Assert.Equal(8, WithStaticSetUp.Next(1));
        Assert.True(Touched.Initialised);
    }
}
