/*
 * Checks that a clip knows its length before its samples are made, and that rendering them
 * includes a voice running past the length given to the synthesiser.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Game.Content;
using Xunit;

public sealed class SynthTests
{
    [Fact]
    public void EffectClipKnowsItsLengthBeforeItsSamplesAndDrawsVoicesPastTheGivenLength()
    {
        // The second voice runs past the half second the synthesiser was made for.
        var clip = new Synth(0.5f).Voice(Wave.Noise, 0, 0.2f, 4000, 4000, 0.5f)
            .Voice(Wave.Square, 0.3f, 0.5f, 440, 440, 0.5f).Clip("late");

        Assert.False(clip.Made);
        // The later voice starts at 0.3 s and lasts 0.5 s, so the clip ends at 0.8 s.
        Assert.Equal(0.8f, clip.Length, 3);

        var s = clip.Samples;
        Assert.True(s.Length >= (int)(0.79f * Synth.Rate));
        Assert.Contains(s[(int)(0.6f * Synth.Rate)..], x => MathF.Abs(x) > 0.05f);
        Assert.Contains(s[..(int)(0.2f * Synth.Rate)], x => MathF.Abs(x) > 0.05f);
        Assert.All(s, x => Assert.True(MathF.Abs(x) <= 0.6f));
    }
}
