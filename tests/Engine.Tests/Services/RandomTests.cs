/*
 * Checks the seeded generator GameRandom and the static Rand, which draws from a shared source.
 * Tests that draw numbers fix their seeds, so a failure repeats on the next run instead of coming
 * and going. Sequence tests compare exact draws, while range, shape and chance tests sample in
 * loops and check bounds or counts. Rand.Source is shared state, so the test that reseeds it puts
 * the old source back.
 */
using System.Globalization;

namespace Vellowick.Engine.Tests.Services;

public sealed class RandomTests
{
    [Fact]
    public void The_generator_matches_the_published_pcg32_sequence()
    {
        // Reference output of pcg32 seeded with state 42, sequence 54.
        var random = new GameRandom(42UL, 54UL);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];

        Assert.Equal(expected, expected.Select(_ => random.NextUInt()).ToArray());
    }

    [Fact]
    public void A_seed_gives_the_same_draws_every_time()
    {
        // Alternates ten integer draws with ten float draws from one generator, so the string also
        // depends on the order of calls. The R format keeps enough digits to tell neighbouring
        // floats apart, and the invariant culture keeps a decimal comma out of the comparison with
        // Pinned.
        static string Draws(GameRandom r) =>
            string.Join(" ", Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? r.Range(0, 1000).ToString(CultureInfo.InvariantCulture) : r.Value.ToString("R", CultureInfo.InvariantCulture)));

        var first = Draws(new GameRandom(2026));

        Assert.Equal(first, Draws(new GameRandom(2026)));
        Assert.NotEqual(first, Draws(new GameRandom(2027)));
        Assert.Equal(Pinned, Draws(new GameRandom(7)));
    }

    // Pinned so that a change of algorithm or seeding, which would alter every seeded run, is noticed.
    private const string Pinned =
        "324 0.341055 103 0.7015518 617 0.00022113325 615 0.5913 967 0.20368738 " +
        "698 0.15239157 357 0.81964856 479 0.32584128 458 0.48178253 335 0.09529311";

    [Fact]
    public void Rand_seed_replays_the_game_wide_source()
    {
        var previous = Rand.Source;
        try
        {
            Rand.Seed(99);
            // Tuple items are evaluated left to right, so a and b make the same calls in the same
            // order after the same seed.
            var a = (Rand.Range(0, 100), Rand.Value, Rand.InsideUnitCircle, Rand.OnUnitSphere, Rand.Chance(0.5f));
            Rand.Seed(99);
            var b = (Rand.Range(0, 100), Rand.Value, Rand.InsideUnitCircle, Rand.OnUnitSphere, Rand.Chance(0.5f));

            Assert.Equal(a, b);
            Assert.Throws<ArgumentNullException>(() => Rand.Source = null!);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit the seeded source.
            Rand.Source = previous;
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_range_covers_min_and_never_reaches_max(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // From -3 to 3 there are six results, -3 to 2. A thousand draws over so few values leave
        // practically no chance of missing one, and the fixed seed keeps the outcome the same.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Integer_range_answers_min_when_max_is_not_above_it(int min, int max) =>
        Assert.Equal(min, new GameRandom(3).Range(min, max));

    [Fact]
    public void Integer_range_over_all_ints_stays_in_bounds()
    {
        // The width here is 4294967295, which fits a uint but wraps to -1 as an int.
        var random = new GameRandom(4);
        for (var i = 0; i < 1000; i++)
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Unit_value_reaches_both_ends()
    {
        Assert.Equal(0f, GameRandom.ToUnitFloat(0));
        Assert.Equal(1f, GameRandom.ToUnitFloat(uint.MaxValue));
        Assert.InRange(GameRandom.ToUnitFloat(0x8000_0000), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 45f)]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, -3f)]
    [InlineData(float.MinValue, float.MaxValue)]
    public void Float_range_stays_within_its_bounds(float a, float b)
    {
        // The cases include equal bounds, reversed bounds (hence Min and Max below) and the full
        // float range, where b - a overflows to infinity.
        var random = new GameRandom(5);
        for (var i = 0; i < 1000; i++)
            Assert.InRange(random.Range(a, b), Math.Min(a, b), Math.Max(a, b));
    }

    [Fact]
    public void Points_lie_in_the_disc_the_ball_and_on_the_sphere()
    {
        var random = new GameRandom(6);
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(random.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.True(random.InsideUnitSphere.LengthSquared() <= 1f);
            Assert.InRange(random.OnUnitSphere.Length(), 0.9999f, 1.0001f);
        }
    }

    [Fact]
    public void Chance_is_never_below_zero_always_at_one_and_about_right_between()
    {
        var random = new GameRandom(8);
        var hits = 0;
        for (var i = 0; i < 2000; i++)
        {
            Assert.False(random.Chance(0f));
            Assert.False(random.Chance(-1f));
            Assert.True(random.Chance(1f));
            Assert.True(random.Chance(2f));
            if (random.Chance(0.25f))
                hits++;
        }

        // A quarter of 2000 is 500 hits, and 100 either way is about five standard deviations.
        Assert.InRange(hits, 400, 600);
    }
}
