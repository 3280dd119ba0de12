/*
 * Tests that a clip built from a sample-making function reports its stated length and plays
 * without running that function, and runs it once when several threads ask for the samples
 * together.
 */
using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

/// <summary>A clip whose samples are made on first use: its length is there at once, its samples once.</summary>
public sealed class SoundClipTests
{
    [Fact]
    public void A_lazy_clip_counts_as_playing_for_its_length_without_making_its_samples()
    {
        int made = 0;
        // 480 samples at 48000 a second last 0.01 s, so a length of 2.5 can only come from the
        // stated seconds.
        var clip = new SoundClip("song", () => { Interlocked.Increment(ref made); return new float[480]; }, 48000, seconds: 2.5f, loopFrames: 240);
        var host = new Host();
        SoundSource source = null!;
        host.Scenes.Register(0, "T", s => source = s.CreateObject("music").Add(new SoundSource { Group = host.Mixer.Music }));
        host.LoadScene(0);
        host.Step(1 / 60f);

        source.PlayOneShot(clip);
        host.Step(1 / 60f);

        Assert.Equal((2.5f, 240, false, 0), (clip.Length, clip.LoopFrames, clip.Made, made));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_samples_of_a_lazy_clip_are_made_once_whoever_asks_first()
    {
        int made = 0;
        // The sleep holds the first maker long enough for other threads to arrive before the
        // samples exist.
        var clip = new SoundClip("song", () => { Interlocked.Increment(ref made); Thread.Sleep(20); return new float[480]; }, 48000, seconds: 0.01f);

        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);

        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.True(clip.Made);
    }
}
