/*
 * Pins down the number sequence of GameRandom and the limits of its ranges: float ranges include
 * both ends, integer ranges leave out the upper one. Most tests draw many numbers from a fixed
 * seed and check bounds or counts, so a run gives the same result each time. The last test covers
 * the generator that a Scene owns.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class GameRandomTests
{
    [Fact]
    public void The_generator_is_pcg32_so_a_seed_repeats_on_every_machine()
    {
        // The published first outputs of PCG32 for seed 42 on stream 54.
        var random = new GameRandom(42, 54);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        foreach (uint value in expected) Assert.Equal(value, random.NextUInt());
    }

    [Fact]
    public void Reseeding_repeats_the_numbers_and_other_seeds_differ()
    {
        var a = new GameRandom(7);
        // ToArray draws the twenty numbers here. A lazy query would draw them at the comparison,
        // after the reseed, and compare the wrong part of the sequence.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        a.Reseed(7);
        var again = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        var b = new GameRandom(8);
        var other = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(7UL, a.Seed);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(-0.15f, 0.15f)]
    [InlineData(5f, -5f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(0.1f, 0.3f)]
    public void Float_ranges_stay_inside_both_ends(float min, float max)
    {
        var random = new GameRandom(1);
        // The ends may come in either order: 5 and -5 mean the range from -5 to 5. In the row with
        // ±3e38 the width of 6e38 is more than a float can hold, so a plain max - min would become
        // infinite.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        for (int i = 0; i < 20_000; i++)
        {
            float x = random.Range(min, max);
            Assert.InRange(x, lo, hi);
        }
    }

    [Fact]
    public void Range_of_equal_ends_is_that_number()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 100; i++) Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void Both_ends_of_a_float_range_come_up()
    {
        // Between two neighbouring floats there is nothing else, so a closed range must give both.
        float low = 1f, high = MathF.BitIncrement(1f);
        var random = new GameRandom(11);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++) seen.Add(random.Range(low, high));
        Assert.Equal(new HashSet<float> { low, high }, seen);
    }

    [Fact]
    public void Value_stays_in_the_unit_interval_and_spreads_over_it()
    {
        var random = new GameRandom(5);
        var tenths = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            // A value of exactly 1 is allowed and would give index 10, so it is counted in the
            // last tenth.
            tenths[Math.Min((int)(v * 10), 9)]++;
        }
        // An even spread puts 10,000 draws in each tenth; the limits allow 5 percent either way.
        foreach (int count in tenths) Assert.InRange(count, 9_500, 10_500);
    }

    [Fact]
    public void Integer_ranges_are_half_open_and_even()
    {
        var random = new GameRandom(9);
        var counts = new int[3];
        for (int i = 0; i < 30_000; i++)
        {
            int r = random.Range(4, 7);
            Assert.InRange(r, 4, 6);
            counts[r - 4]++;
        }
        foreach (int count in counts) Assert.InRange(count, 9_500, 10_500);

        for (int i = 0; i < 100; i++) Assert.Equal(-2, random.Range(-2, -1));
        // The width of this range is 2^32 - 1, which does not fit an int and would wrap to -1 in
        // int arithmetic.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 2)]
    public void An_empty_integer_range_is_refused(int min, int maxExclusive)
    {
        var random = new GameRandom(1);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(min, maxExclusive));
        Assert.Contains($"[{min}, {maxExclusive})", error.Message);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_float_range_with_an_end_that_is_not_finite_is_refused(float min, float max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameRandom(1).Range(min, max));

    [Fact]
    public void Every_scene_starts_its_shared_random_from_the_same_seed_and_can_be_reseeded()
    {
        var one = new Scene();
        var two = new Scene();
        // Neither scene has been seeded by the test, so equal first draws show that the starting
        // seed does not depend on the time or on the scene.
        Assert.Equal(one.Random.Range(0, 1_000_000), two.Random.Range(0, 1_000_000));

        one.Random.Reseed(123);
        two.Random.Reseed(123);
        Assert.Equal(one.Random.Range(-1f, 1f), two.Random.Range(-1f, 1f));
        // The property has to return one lasting generator; a new one per read would lose both the
        // reseed and the position in the sequence.
        Assert.Same(one.Random, one.Random);
    }
}
