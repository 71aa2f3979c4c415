using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TextTweenTests
{
    /// <summary>The texts shown, each with the frame (1-based) that showed it.</summary>
    static List<(int Frame, string Text)> Scramble(int seed)
    {
        using var rig = new TweenRig(seed: seed);
        var shown = new List<(int, string)>();
        int frame = 0;
        Tween.ScrambleNumber("0", 86, 1.5f, s => shown.Add((frame, s))).SetEase(Ease.Linear).SetUnscaledTime();
        rig.Engine.TimeState.TimeScale = 0f;
        for (frame = 1; frame <= 30; frame++) rig.Frames();
        return shown;
    }

    [Fact]
    public void Scrambled_digits_settle_from_the_left_on_the_plain_number()
    {
        var shown = Scramble(3);
        Assert.Equal((24, "86"), shown[^1]); // 1.5 s is 24 frames of 1/16 s
        Assert.True(shown.Count > 12); // the digits roll: most frames show something new
        foreach (var (frame, text) in shown)
        {
            Assert.All(text, c => Assert.InRange(c, '0', '9'));
            if (frame < 12) Assert.Single(text); // growing from the one-digit old text
            if (frame > 12) Assert.Equal('8', text[0]); // past half-way the first digit has settled
        }
        Assert.Equal(shown, Scramble(3));
        Assert.NotEqual(shown, Scramble(4));
    }

    [Fact]
    public void Text_without_scrambling_shows_the_old_text_where_the_new_has_not_arrived()
    {
        using var rig = new TweenRig();
        var shown = new List<string>();
        Tween.Text("aaaa", "bbbb", 0.25f, shown.Add).SetEase(Ease.Linear);
        rig.Frames(4);
        Assert.Equal(new[] { "baaa", "bbaa", "bbba", "bbbb" }, shown);
    }
}
