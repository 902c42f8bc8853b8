/*
 * Checks that a seeded RandomSource is repeatable and that its numbers and points keep to their
 * bounds. Each test makes its own source from a fixed seed, so a failure comes back on the next
 * run. Order matters throughout: a draw moves the source on, so two sources agree only while they
 * make the same calls in the same order. The last test covers the static Rng, which hands its
 * calls to a replaceable shared source.
 */
using System.Numerics;

namespace Engine.Tests;

public class RandomSourceTests
{
    /// <summary>
    /// The list is filled from left to right, so two sources are asked in the same order. Boxing to
    /// object lets one list hold ints, floats and vectors and still compare by value.
    /// </summary>
    static List<object> Draw(RandomSource random) =>
    [
        random.Range(0, 1000), random.Range(-5f, 5f), random.Value,
        random.InsideUnitSphere, random.InsideUnitCircle, random.OnUnitSphere, random.Range(int.MinValue, int.MaxValue),
    ];

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var first = Draw(a);
        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new RandomSource(43)));

        // Moves the source further along, so the match below can only come from Seed putting the
        // state back.
        Draw(a);
        a.Seed(42);
        Assert.Equal(first, Draw(a));
    }

    [Fact]
    public void The_sequence_for_a_seed_never_changes()
    {
        // Replays and saved seeds depend on these exact numbers.
        var random = new RandomSource(12345);
        int[] drawn = Enumerable.Range(0, 6).Select(_ => random.Range(0, 100)).ToArray();
        Assert.Equal(PinnedSequence, drawn);
    }

    static readonly int[] PinnedSequence = [12, 10, 98, 87, 91, 31];

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(10, 17)]
    public void Int_range_covers_min_and_excludes_max(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        // With at most seven possible values, 2000 draws make it practically certain that each
        // turns up.
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Empty_int_range_gives_min(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void Full_int_range_stays_in_bounds()
    {
        var random = new RandomSource(3);
        // The width, int.MaxValue - int.MinValue, is 4294967295 and overflows an int. Only the
        // excluded maximum needs checking, as no int lies below the minimum.
        for (int i = 0; i < 1000; i++)
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void Floats_and_points_stay_in_their_bounds()
    {
        var random = new RandomSource(99);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1f);
            Assert.InRange(random.InsideUnitCircle.Length(), 0f, 1f);
            Assert.Equal(1f, random.OnUnitSphere.Length(), 1e-5f);
        }
    }

    [Fact]
    public void Rng_draws_from_its_shared_source()
    {
        // Shared is static, so the finally block puts it back even when an assertion throws.
        RandomSource saved = Rng.Shared;
        try
        {
            Rng.Shared = new RandomSource(5);
            var expected = new RandomSource(5);
            Assert.Equal(expected.Range(0, 50), Rng.Range(0, 50));
            Assert.Equal(expected.Value, Rng.Value);

            // Both sources have already drawn twice, so this shows that Rng.Seed restarts the
            // shared one.
            Rng.Seed(5);
            expected.Seed(5);
            Assert.Equal(expected.InsideUnitSphere, Rng.InsideUnitSphere);
        }
        finally
        {
            Rng.Shared = saved;
        }
    }
}
