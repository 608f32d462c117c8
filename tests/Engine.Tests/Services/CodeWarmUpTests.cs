/*
 * Checks CodeWarmUp, which prepares the methods of the given assemblies in the background and
 * returns how many it handled, and the call that sets up a start-up profile in a folder. The
 * counts are compared between runs, never with a fixed number, since they change with the code in
 * the assemblies.
 */
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Services;

public class CodeWarmUpTests
{
    /// <summary>
    /// Never used directly: it puts into the scanned assembly an abstract method, which has no
    /// body, and a generic one, which can't be compiled until its type is known.
    /// </summary>
    private abstract class Shape
    {
        public abstract float Area();

        public static T Echo<T>(T value) => value;
    }

    /// <summary>
    /// The runtime supplies the body of a delegate's Invoke, so this adds another method with no
    /// code of its own.
    /// </summary>
    private delegate void Callback(int value);

    [Fact]
    public async Task The_warm_up_compiles_an_assemblys_methods_once_each_and_passes_over_those_without_a_body()
    {
        var assembly = typeof(CodeWarmUpTests).Assembly;
        var once = await CodeWarmUp.Start([assembly]);
        var twice = await CodeWarmUp.Start([assembly, assembly]);

        Assert.True(once > 20, $"{once} methods prepared");
        // Naming an assembly twice must not count its methods twice.
        Assert.Equal(once, twice);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public async Task Several_workers_share_the_methods_between_them_and_prepare_as_many_as_one(int workers)
    {
        var assemblies = new[] { typeof(CodeWarmUpTests).Assembly, typeof(CodeWarmUp).Assembly };
        var one = await CodeWarmUp.Start(assemblies);
        var several = await CodeWarmUp.Start(assemblies, workers);

        Assert.Equal(one, several);
    }

    [Fact]
    public void A_start_up_profile_whose_folder_cannot_be_made_says_why_and_leaves_things_as_they_were()
    {
        using var temp = new TempFolder();
        var blocker = temp.File("cache");
        File.WriteAllText(blocker, "a file where the folder would go");

        // The folder would lie beneath a plain file, so it can't be created. The failure comes
        // back as text that names the path, not as an exception.
        var fault = CodeWarmUp.UseStartUpProfile(Path.Combine(blocker, "vellowick"));

        Assert.NotNull(fault);
        Assert.Contains(Path.Combine(blocker, "vellowick"), fault, StringComparison.Ordinal);
        Assert.Equal(["cache"], temp.Names());
    }

    [Fact]
    public void A_warm_up_without_a_worker_is_refused()
    {
        // Nothing awaits the task, so the exception has to leave Start itself; one stored in the
        // task would not be seen here.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = CodeWarmUp.Start([typeof(CodeWarmUpTests).Assembly], 0); });
    }
}
