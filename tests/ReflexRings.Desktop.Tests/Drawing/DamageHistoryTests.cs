using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>A back buffer last drawn n frames ago lacks the changes of the n − 1 frames since: those are drawn
/// with this frame's own, and a buffer of unknown age or older than the history is drawn whole.</summary>
public sealed class DamageHistoryTests
{
    private static readonly PixelRect[] Frames =
    [
        new(0, 0, 10, 10),     // three frames ago
        new(100, 0, 110, 10),  // two frames ago
        new(200, 0, 210, 10),  // the frame before
        new(300, 0, 310, 10),  // this frame's own
    ];

    [Theory]
    [InlineData(1, new[] { 3 })]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void A_buffer_of_a_known_age_gets_the_damage_of_the_frames_it_missed(int age, int[] expected)
    {
        var history = new DamageHistory();
        FrameDamage damage = null!;
        foreach (PixelRect r in Frames)
        {
            damage = Damage(r);
            history.Push(damage);
        }

        history.Extend(damage, age);

        Assert.False(damage.Full);
        Assert.Equal(expected.Select(i => Frames[i]).OrderBy(r => r.X0), damage.Rects.ToArray().OrderBy(r => r.X0));
    }

    [Theory]
    [InlineData(0, 4)] // unknown: a new buffer
    [InlineData(5, 4)] // older than the history
    [InlineData(3, 2)] // older than the frames remembered since the history was cleared
    public void A_buffer_of_unknown_or_forgotten_age_is_drawn_whole(int age, int framesRemembered)
    {
        var history = new DamageHistory();
        FrameDamage damage = null!;
        for (int i = 0; i < framesRemembered; i++)
        {
            damage = Damage(Frames[i]);
            history.Push(damage);
        }

        history.Extend(damage, age);

        Assert.True(damage.Full);
    }

    [Fact]
    public void A_whole_frame_among_those_missed_makes_the_frame_whole()
    {
        var history = new DamageHistory();
        var whole = new FrameDamage();
        whole.Reset(400, 400);
        whole.SetFull();
        history.Push(whole);
        FrameDamage own = Damage(Frames[3]);
        history.Push(own);

        history.Extend(own, 2);

        Assert.True(own.Full);
    }

    private static FrameDamage Damage(PixelRect rect)
    {
        var damage = new FrameDamage();
        damage.Reset(400, 400);
        damage.Add(rect);
        return damage;
    }
}
