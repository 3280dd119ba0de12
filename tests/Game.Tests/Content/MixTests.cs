namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>The game's own scenes played into the recorder, and the mixed samples measured.</summary>
public sealed class MixTests
{
    private const float Dt = 1f / 60f;
    private const int Rate = SoundMixer.Rate;

    private static (TestWorld g, AudioRecorder rec) Recorded(int seed = 4)
    {
        var g = TestWorld.Game(seed);
        FrontendContent.RegisterComicScenes(g.Host, SceneIds.Intro, SceneIds.Outro);
        var rec = new AudioRecorder();
        g.Host.Audio = rec;
        return (g, rec);
    }

    private static void Run(TestWorld g, float seconds) => g.Host.Run((int)MathF.Round(seconds / Dt), Dt);

    [Fact]
    public void A_fight_with_explosions_and_shots_never_passes_the_ceiling()
    {
        var (g, rec) = Recorded();
        using var _ = g;
        g.Load(SceneIds.Dungeon);
        Run(g, 1f);
        var player = g.Scene.FindComponent<Player>()!;
        var hazards = ContentSet.Build(g.Host.Mixer.Sfx, stage: 3).Hazards;
        var barrel = hazards.Barrel();
        var shot = Sounds.Shot(Weapon.GunVariant.Shotgun);
        // Volleys of barrels round the hero, each set off at once, over shotgun fire.
        for (int volley = 0; volley < 4; volley++)
        {
            var boxes = new List<ExplosingBox>();
            for (int i = 0; i < 5; i++)
            {
                var at = player.Object.Position2 + Angles.Rotate(new Vector2(0, 1.8f + 0.3f * i), i * 72f);
                boxes.Add(g.Scene.Instantiate(barrel, new Vector3(at, 0), Quaternion.Identity).GetComponent<ExplosingBox>()!);
            }
            g.Host.Run(2, Dt);
            foreach (var b in boxes) b.DestroyBox(false);
            for (int f = 0; f < 45; f++)
            {
                if (f % 8 == 0) player.weaponAudioSrc?.PlayOneShot(shot);
                g.Host.Run(1, Dt);
            }
        }
        Run(g, 1f);

        Assert.True(AudioMeter.SamplePeakDb(rec.Samples) > -12f, "the fight was not heard");
        Assert.True(AudioMeter.SamplePeakDb(rec.Samples) <= SoundMixer.CeilingDb + 0.001f);
        Assert.True(AudioMeter.TruePeakDb(rec.Samples) <= -1f, $"true peak {AudioMeter.TruePeakDb(rec.Samples):F2} dBTP");
    }

    [Fact]
    public void A_shotgun_fired_every_half_second_over_the_music_leaves_the_limiter_idle_so_nothing_pumps()
    {
        var (g, rec) = Recorded();
        using var _ = g;
        g.Load(SceneIds.Dungeon);
        Run(g, 1f);
        var gun = g.Scene.FindComponent<Player>()!.weaponAudioSrc!;
        rec.Mixer.TakeLowestGain();
        for (int i = 0; i < 12; i++)
        {
            gun.PlayOneShot(Sounds.Shot(Weapon.GunVariant.Shotgun));
            Run(g, 0.5f);
        }
        Assert.Equal(1f, rec.Mixer.TakeLowestGain());
    }

    [Theory]
    [InlineData(SceneIds.Menu)]
    [InlineData(SceneIds.Dungeon)]
    [InlineData(SceneIds.Intro)]
    public void Music_alone_plays_at_its_loudness_target(int scene)
    {
        var (g, rec) = Recorded();
        using var _ = g;
        g.Load(scene);
        Run(g, 12f);
        // From the end of the fade-in on; the hero stands, so nothing else sounds.
        var music = rec.Samples[(2 * Rate)..];
        Assert.InRange(Loudness.Integrated(music), Music.LoudnessTarget - 1.5f, Music.LoudnessTarget + 1.5f);
    }

    [Fact]
    public void The_menu_theme_crosses_its_loop_point_without_a_gap_or_a_click()
    {
        var (g, rec) = Recorded();
        using var _ = g;
        g.Load(SceneIds.Menu);
        var clip = Music.MenuTheme;
        Run(g, clip.LoopFrames / (float)Rate + 1.5f);

        var y = rec.Samples;
        int start = FirstSound(y);
        int loopAt = start + clip.LoopFrames;
        int fadeEnd = start + (int)(SoundMixer.SongFadeSeconds * Rate);
        // No silence a listener hears as a gap (100 ms), and no edge steeper than the music's own.
        int gap = LongestQuiet(y, loopAt - Rate / 2, loopAt + Rate / 2);
        Assert.True(gap < Rate / 10, $"a {gap * 1000 / Rate} ms gap at the loop point");
        Assert.True(AudioMeter.MaxStep(y, loopAt - Rate / 2, loopAt + Rate / 2) <= AudioMeter.MaxStep(y, fadeEnd, loopAt - Rate / 2) * 1.5f);
    }

    [Fact]
    public void Every_track_is_whole_bars_and_its_clip_loops_on_them_with_a_tail_to_ring_over()
    {
        Assert.All(Music.TrackSteps(), t => Assert.True(t.Steps % Music.StepsPerBar == 0, $"{t.Name}: {t.Steps} steps"));
        foreach (var clip in Music.Dungeon.Append(Music.MenuTheme).Append(Music.ComicTheme).Concat(Music.Boss(1)).Concat(Music.Boss(2)).Concat(Music.Boss(3)))
            Assert.InRange(clip.LoopFrames, clip.Samples.Length - (int)(0.35f * Rate), clip.Samples.Length - (int)(0.25f * Rate));
    }

    /// <summary>The frame where the first song's fade-in leaves silence.</summary>
    private static int FirstSound(ReadOnlySpan<float> y)
    {
        int f = 0;
        while (f < y.Length / 2 && y[2 * f] == 0f) f++;
        return f;
    }

    /// <summary>The longest run of frames under -60 dBFS in both channels.</summary>
    private static int LongestQuiet(ReadOnlySpan<float> y, int from, int to)
    {
        int best = 0, run = 0;
        for (int f = from; f < to; f++)
        {
            if (MathF.Abs(y[2 * f]) < 0.001f && MathF.Abs(y[2 * f + 1]) < 0.001f) best = Math.Max(best, ++run);
            else run = 0;
        }
        return best;
    }

    [Fact]
    public void A_scene_change_fades_the_old_song_out_instead_of_cutting_it()
    {
        var (g, rec) = Recorded();
        using var _ = g;
        g.Load(SceneIds.Menu);
        Run(g, 3f);
        int change = rec.Frames + SoundMixer.LatencyFrames;
        g.Load(SceneIds.Dungeon); // as Continue does after its wait
        Run(g, 2f);

        // How much of the menu theme, where it had got to, is in the mix: found by projecting the
        // mix on the theme's own samples, so the new song beside it does not count.
        var y = rec.Samples.ToArray();
        var theme = Music.MenuTheme;
        int start = FirstSound(y);
        float Share(int from)
        {
            double dot = 0, norm = 0;
            for (int f = from; f < from + Rate / 10; f++)
            {
                float m = theme.Samples[(f - start) % theme.LoopFrames];
                dot += y[2 * f] * m; norm += m * m;
            }
            return (float)(dot / norm);
        }
        float playing = Share(change - Rate / 4);
        Assert.True(playing > 0.3f, "the theme was not heard before the change");
        // A quarter of a second into the fade the theme is quieter but still there; after the fade, gone.
        Assert.InRange(Share(change + Rate / 4) / playing, 0.25f, 0.9f);
        Assert.InRange(Share(change + (int)(SoundMixer.SongFadeSeconds * Rate) + Rate / 10) / playing, -0.05f, 0.05f);
        Assert.Equal(1, rec.Mixer.ActiveVoices(AudioBus.Music));
    }

    [Theory]
    [InlineData(new[] { SceneIds.Intro })]
    [InlineData(new[] { SceneIds.Menu })]
    [InlineData(new[] { SceneIds.Menu, SceneIds.Dungeon })]
    [InlineData(new[] { SceneIds.Dungeon, SceneIds.BossFight })]
    [InlineData(new[] { SceneIds.BossFight })]
    public void One_song_plays_at_a_time_whichever_way_a_scene_is_reached(int[] scenes)
    {
        var (g, rec) = Recorded();
        using var _ = g;
        foreach (var s in scenes)
        {
            g.Load(s);
            Run(g, 1.5f);
        }
        Assert.Equal(1, rec.Mixer.ActiveVoices(AudioBus.Music));
    }

    [Fact]
    public void Vibrato_and_high_notes_fold_no_overtones_back_under_the_tone()
    {
        // A 3100 Hz square: its 9th harmonic (27.9 kHz) would fold to 20.1 kHz, its 13th (40.3 kHz) to 7.7 kHz.
        var clip = new Synth(0.5f).Voice(Wave.Square, 0, 0.5f, 3100, 3100, 0.5f, attack: 0.001f, curve: 0.01f).Clip("probe");
        var s = clip.Samples.AsSpan(clip.SampleRate / 20, clip.SampleRate / 4);
        float fundamental = Goertzel(s, 3100, clip.SampleRate);
        foreach (int k in new[] { 9, 11, 13, 15 })
        {
            int above = k * 3100 % clip.SampleRate;
            int folded = above > clip.SampleRate / 2 ? clip.SampleRate - above : above;
            float db = 20 * MathF.Log10(Goertzel(s, folded, clip.SampleRate) / fundamental);
            // A naive square folds its k-th harmonic back at 1/k: -19 to -24 dB.
            Assert.True(db < -28f, $"harmonic {k} folds to {folded} Hz at {db:F1} dB");
        }
    }

    private static float Goertzel(ReadOnlySpan<float> x, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // A Hann window keeps the tone's own skirt out of the far bins.
            double v = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1)));
            double s0 = v + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        return (float)Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2);
    }
}
