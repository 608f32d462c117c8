using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Services;

public class CodeWarmUpTests
{
    private abstract class Shape
    {
        public abstract float Area();

        public static T Echo<T>(T value) => value;
    }

    private delegate void Callback(int value);

    [Fact]
    public async Task The_warm_up_compiles_an_assemblys_methods_once_each_and_passes_over_those_without_a_body()
    {
        var assembly = typeof(CodeWarmUpTests).Assembly;
        var once = await CodeWarmUp.Start([assembly]);
        var twice = await CodeWarmUp.Start([assembly, assembly]);

        Assert.True(once > 20, $"{once} methods prepared");
        Assert.Equal(once, twice);
    }
}
