/*
 * Checks how RandomSource maps draws onto float and integer ranges. Some tests push a chosen unit
 * value in through Script, so an exact result can be expected; others rely on fixed seeds and so
 * depend on the sequence the generator produces. Float ranges include both ends, while integer
 * ranges leave out the upper one.
 */
namespace ReflexRings.Engine.Tests.Timing;

public class RandomSourceTests
{
    // Seeds whose first draw is the lowest and the highest of the 2^24 + 1 steps of the unit range.
    private const int SeedDrawingZero = 7416653;
    private const int SeedDrawingOne = 24917099;

    [Fact]
    public void Both_ends_of_a_float_range_are_drawn_by_the_real_generator()
    {
        // The lowest draw must give min itself and the highest max itself, without rounding short:
        // 5 + 1 × (10 - 5) is exactly 10.
        Assert.Equal(1f, new RandomSource(SeedDrawingZero).Range(1f, 2f));
        Assert.Equal(2f, new RandomSource(SeedDrawingOne).Range(1f, 2f));
        Assert.Equal(10f, new RandomSource(SeedDrawingOne).Range(5f, 10f));
    }

    [Theory]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(1f, 1f, 2f, 2f)]
    [InlineData(0.5f, 1f, 2f, 1.5f)]
    [InlineData(1f, 5f, 10f, 10f)]
    [InlineData(0f, -3f, -1f, -3f)]
    [InlineData(1f, -3f, -1f, -1f)]
    public void A_scripted_draw_maps_onto_the_range_with_both_ends_included(float unit, float min, float max, float expected)
    {
        var random = new RandomSource(1);
        random.Script(unit);

        Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void Float_draws_stay_inside_the_range()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 100_000; i++)
        {
            float d = random.Range(5f, 10f);
            Assert.InRange(d, 5f, 10f);
        }
    }

    [Fact]
    public void Integer_draws_never_reach_the_upper_bound_but_reach_every_value_below_it()
    {
        var random = new RandomSource(11);
        // Three slots for the values 0 to 2: a draw of 3 would throw on the index, so the array
        // also guards the upper bound.
        var seen = new int[3];
        for (int i = 0; i < 3_000; i++)
        {
            seen[random.Range(0, 3)]++;
        }

        Assert.All(seen, count => Assert.True(count > 0));

        // A unit value of 1 would scale to 3, the excluded bound, so the result has to be held at
        // 2.
        random.Script(1f);
        Assert.Equal(2, random.Range(0, 3));
        random.Script(0f);
        Assert.Equal(0, random.Range(0, 3));
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_bound()
    {
        var random = new RandomSource(5);
        Assert.Equal(4, random.Range(4, 4));
        // Bounds in reverse order count as empty too: the first argument comes back and nothing is
        // thrown.
        Assert.Equal(4, random.Range(4, 2));
    }

    [Fact]
    public void The_same_seed_draws_the_same_values()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(1f, 2f), b.Range(1f, 2f));
        }
    }
}
