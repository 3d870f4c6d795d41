namespace ReflexRings.Game.Tests.Play;

/// <summary>Which refusals of a submission the game-over panel explains: only a ring faster than a person reacts.</summary>
public class RefusalTextTests
{
    [Theory]
    [InlineData("count_3: faster than a person reacts\n", 3)]
    [InlineData("count_10: faster than a person reacts", 10)]
    [InlineData("count_11: faster than a person reacts", 0)]
    [InlineData("count_0: faster than a person reacts", 0)]
    [InlineData("count_3: outside -0.333334 ... 1", 0)]
    [InlineData("name: taken", 0)]
    [InlineData("score: faster than a person reacts", 0)]
    [InlineData("", 0)]
    public void Only_the_too_fast_refusal_names_a_ring(string body, int slot)
    {
        Assert.Equal(slot != 0, CoCPlay.TryReadTooFast(body, out int read));
        Assert.Equal(slot, slot != 0 ? read : 0);
    }
}
