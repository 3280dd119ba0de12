using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

/// <summary>The mixer heard through the recorder: the ceiling, stops, songs, loops and placement.</summary>
public sealed class SoundMixerTests
{
    private const float Dt = 1f / 60f;
    private const int Rate = SoundMixer.Rate;

    private static SoundClip Tone(string name, float seconds, float hz, float amplitude, int loopFrames = 0)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new SoundClip(name, s, Rate, loopFrames: loopFrames);
    }

    /// <summary>Full-scale bursts of square-ish noise: the worst a pile of explosions can do.</summary>
    private static SoundClip Bang(int seed)
    {
        var s = new float[Rate / 2];
        uint x = (uint)seed * 2654435761u + 1;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s[i] = (x & 1) == 0 ? 1f : -1f;
        }
        return new SoundClip("bang" + seed, s, Rate);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 1f)]
    [InlineData(24, 1f)]
    [InlineData(6, 4f)]
    public void However_much_plays_at_once_no_sample_and_no_point_between_samples_passes_the_ceiling(int voices, float volume)
    {
        var rec = new AudioRecorder();
        var song = Tone("song", 2f, 220, 0.9f);
        rec.Play(song, new VoiceParams(volume, Loop: true, Bus: AudioBus.Music));
        for (int i = 0; i < voices; i++) rec.Play(Bang(i), new VoiceParams(volume, Pan: (i % 3 - 1) * 0.8f));
        for (int f = 0; f < 60; f++) rec.Update(Dt);

        Assert.InRange(AudioMeter.SamplePeakDb(rec.Samples), -40f, SoundMixer.CeilingDb + 0.001f);
        Assert.True(AudioMeter.TruePeakDb(rec.Samples) <= -1f, $"true peak {AudioMeter.TruePeakDb(rec.Samples):F2} dBTP");
    }

    [Fact]
    public void A_stopped_sound_ramps_out_within_a_few_milliseconds_instead_of_stepping_to_silence()
    {
        var rec = new AudioRecorder();
        int v = rec.Play(Tone("hum", 2f, 50, 0.7f), new VoiceParams(1f));
        for (int f = 0; f < 20; f++) rec.Update(Dt);
        int stopAt = rec.Frames;
        rec.Stop(v);
        for (int f = 0; f < 10; f++) rec.Update(Dt);

        // A 50 Hz tone moves at most 0.0046 a sample; an instant stop would step by up to 0.7.
        float step = AudioMeter.MaxStep(rec.Samples, stopAt - 10, rec.Frames);
        Assert.True(step < 0.01f, $"step {step}");
        Assert.Equal(0f, rec.Samples[^1]);
        int quietAt = stopAt + SoundMixer.LatencyFrames + (int)(SoundMixer.StopRampSeconds * Rate) + 1;
        for (int f = quietAt; f < rec.Frames; f++) Assert.Equal(0f, rec.Samples[2 * f]);
    }

    [Fact]
    public void A_loop_repeats_its_bars_sample_exactly_with_the_tail_ringing_over_the_start()
    {
        // A 100 Hz tone over exactly 0.25 s (a whole number of its periods), then a tail that rings on.
        const int loop = Rate / 4;
        var s = new float[loop + Rate / 10];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * 100 * i / Rate) * (i < loop ? 1f : 1f - (i - loop) / (float)(Rate / 10));
        var clip = new SoundClip("bars", s, Rate, loopFrames: loop);
        var rec = new AudioRecorder();
        rec.Play(clip, new VoiceParams(1f, Loop: true));
        for (int f = 0; f < 60; f++) rec.Update(Dt);

        var y = rec.Samples[(2 * SoundMixer.LatencyFrames)..];
        // The second and third passes are the first pass plus the tail: the same tone, no gap, no step.
        Assert.True(AudioMeter.MaxStep(y, loop - 50, 3 * loop + 50) <= AudioMeter.MaxStep(y, 100, loop - 100) * 2.05f);
        for (int f = loop; f < 3 * loop; f++) Assert.True(MathF.Abs(y[2 * f]) > 0 || MathF.Abs(s[f % loop]) < 1e-6f);
        Assert.Equal(s[10] + s[loop + 10], y[2 * (loop + 10)], 5);
        Assert.Equal(s[10] + s[loop + 10], y[2 * (2 * loop + 10)], 5);
    }

    [Fact]
    public void A_new_song_fades_the_old_one_out_and_itself_in_and_the_same_song_asked_again_carries_on()
    {
        var rec = new AudioRecorder();
        var a = Tone("a", 1f, 200, 0.4f);
        var b = Tone("b", 1f, 300, 0.4f);
        int va = rec.Play(a, new VoiceParams(1f, Bus: AudioBus.Music));
        for (int f = 0; f < 60; f++) rec.Update(Dt);
        Assert.Equal(va, rec.Play(a, new VoiceParams(1f, Bus: AudioBus.Music)));
        Assert.Equal(1, rec.Mixer.ActiveVoices(AudioBus.Music));

        int change = rec.Frames;
        rec.Play(b, new VoiceParams(1f, Bus: AudioBus.Music));
        Assert.Equal(1, rec.Mixer.ActiveVoices(AudioBus.Music));
        for (int f = 0; f < 60; f++) rec.Update(Dt);
        // No step at the change: the tones move at most 0.016 a sample, together 0.027; a cut would jump by up to 0.8.
        Assert.True(AudioMeter.MaxStep(rec.Samples, change - 100, rec.Frames) < 0.03f);
        // Half way through the fade both sound; after it only the new one.
        Assert.InRange(AudioMeter.Rms(rec.Samples, change + (int)(SoundMixer.SongFadeSeconds * Rate / 2), 2400), 0.12f, 0.35f);
        Assert.InRange(AudioMeter.Rms(rec.Samples, change + (int)(SoundMixer.SongFadeSeconds * Rate) + 100, 4800), 0.27f, 0.30f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(6f, 0f, 1f)]      // inside the view, to the right
    [InlineData(-6f, 0f, 1f)]
    [InlineData(40f, 0f, 0.2f)]   // far beyond the right edge
    [InlineData(0f, -30f, 0.2f)]  // far below: quieter but centred
    public void An_effect_is_panned_by_its_place_on_screen_and_fades_with_distance_while_music_stays_centred(float x, float y, float loudestGain)
    {
        var host = new Host();
        SoundSource fx = null!, music = null!;
        host.Scenes.Register(0, "T", s =>
        {
            s.CreateObject("cam", new Vector3(1, 2, 0)).Add(new CameraView { OrthographicSize = 5 });
            fx = s.CreateObject("fx", new Vector3(1 + x, 2 + y, 0)).Add(new SoundSource());
            music = s.CreateObject("music", new Vector3(1 + x, 2 + y, 0)).Add(new SoundSource { Group = host.Mixer.Music });
        });
        host.LoadScene(0);
        var rec = new AudioRecorder();
        host.Audio = rec;
        var clip = Tone("t", 1f, 440, 0.3f);

        fx.PlayOneShot(clip);
        host.Run(30, Dt);
        var (l, r) = AudioMeter.ChannelRms(rec.Samples, 2400, 12000);
        float centred = 0.3f / MathF.Sqrt(2);
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(r - l, 3)));
        Assert.InRange(MathF.Max(l, r), centred * 0.1f, centred * 1.42f * loudestGain + 0.001f);
        if (loudestGain < 1) Assert.True(MathF.Max(l, r) < centred * 0.5f);

        fx.Stop();
        var song = Tone("s", 1f, 440, 0.3f);
        music.Clip = song; music.Loop = true;
        music.Play();
        host.Run(60, Dt);
        var (ml, mr) = AudioMeter.ChannelRms(rec.Samples, rec.Frames - 12000, 12000);
        Assert.Equal(ml, mr);
        Assert.Equal(centred, ml, 2);
    }
}
