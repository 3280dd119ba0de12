using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Weapons;

namespace Undercroft.Bench;

/// <summary>
/// The mixer's share of a frame: one 60 Hz frame of audio (800 stereo frames at 48 kHz) through
/// the voices and the limiter, with a song alone and with a fight's worth of effects over it.
/// `mix` prints the figures without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class MixBench
{
    private const int FrameSamples = SoundMixer.Rate / 60;
    private readonly float[] output = new float[2 * FrameSamples];
    private SoundMixer mixer = null!;

    [Params(0, 8, 32)]
    public int Effects;

    [GlobalSetup]
    public void Setup() => mixer = Busy(Effects);

    internal static SoundMixer Busy(int effects)
    {
        var m = new SoundMixer();
        m.Play(Music.MenuTheme, new VoiceParams(1f, Loop: true, Bus: AudioBus.Music));
        var clips = new[] { Sounds.Explosion, Sounds.Shot(Weapon.GunVariant.Shotgun), Sounds.Hit, Sounds.Fuse };
        // Effects that loop stand for a steady fight: as many voices in every frame measured.
        for (int i = 0; i < effects; i++) m.Play(clips[i % clips.Length], new VoiceParams(0.5f, Loop: true, Pan: i % 5 * 0.4f - 0.8f));
        return m;
    }

    [Benchmark]
    public void OneFrame() => mixer.Render(output);

    public static void Report()
    {
        var output = new float[2 * FrameSamples];
        foreach (int n in new[] { 0, 8, 32 })
        {
            var m = Busy(n);
            for (int i = 0; i < 120; i++) m.Render(output);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            const int Frames = 3000;
            for (int i = 0; i < Frames; i++) m.Render(output);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"song + {n,2} effects: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:F1} µs per 60 Hz frame, {bytes / Frames} bytes allocated per frame");
        }
    }
}
