/*
 * Plays clips through raylib under integer voice handles that Stop and SetVolume later resolve.
 * Play gives a looped clip its own audio stream, recorded in loops, and sends any other clip to a
 * cached sound or one of its aliases, recorded in oneShots, so a handle is in at most one of the
 * two maps. A stream holds only a short stretch of samples, so Update has to be called regularly
 * to refill it. TryOpen opens the device before it hands out an instance, and Dispose closes it.
 */
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Sound through raylib: one-shots play as sounds made once per clip (with aliases so the same
/// clip overlaps itself), loops stream the clip's samples round and round without a gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxAliases = 8;
    /// <summary>
    /// Frames per refill: at 44,100 Hz, 4096 last about 93 ms, which limits how late Update may
    /// come.
    /// </summary>
    private const int StreamFrames = 4096;

    private sealed class ClipSounds
    {
        public required Sound Main;
        public readonly List<Sound> Aliases = new();
        public readonly Dictionary<int, int> OwnerOf = new(); // index 0 = main, 1.. = aliases → voice handle
    }

    private sealed class Loop
    {
        public required AudioStream Stream;
        public required SoundClip Clip;
        /// <summary>
        /// Next sample to send, kept between refills so the loop goes on where the last chunk
        /// ended.
        /// </summary>
        public int Cursor;
    }

    private readonly Dictionary<int, ClipSounds> clips = new();
    private readonly Dictionary<int, (ClipSounds sounds, int slot)> oneShots = new();
    private readonly Dictionary<int, Loop> loops = new();
    private readonly short[] chunk = new short[StreamFrames];
    /// <summary>
    /// Starts at 1 because Play returns 0 when nothing was played.
    /// </summary>
    private int nextVoice = 1;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound device (any thread: it does not need the window); null with the reason to
    /// warn of when there is none (the caller falls back to silence).
    /// </summary>
    public static (RaylibAudioDevice? Device, string? Problem) TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return (null, "audio: no sound device; running silent");
            // Applies to streams created afterwards, so it has to come before any loop is loaded.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            return (new RaylibAudioDevice(), null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, $"audio: unavailable ({e.GetType().Name}); running silent");
        }
    }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        // Also guards Feed, which reads a sample before it checks for the end of the clip.
        if (clip.Samples.Length == 0) return 0;
        int voice = nextVoice++;
        if (loop)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            var l = new Loop { Stream = stream, Clip = clip };
            Raylib.SetAudioStreamVolume(stream, volume);
            // Filled before playback starts, so the stream does not open with silence.
            Feed(l);
            Raylib.PlayAudioStream(stream);
            loops[voice] = l;
            return voice;
        }
        var cs = SoundsFor(clip);
        int slot = FreeSlot(cs);
        var snd = slot == 0 ? cs.Main : cs.Aliases[slot - 1];
        // The slot's last voice loses its handle here; otherwise a late Stop on it would cut off
        // the new sound.
        if (cs.OwnerOf.TryGetValue(slot, out int previous)) oneShots.Remove(previous);
        cs.OwnerOf[slot] = voice;
        oneShots[voice] = (cs, slot);
        Raylib.SetSoundVolume(snd, volume);
        Raylib.PlaySound(snd);
        return voice;
    }

    private ClipSounds SoundsFor(SoundClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var cs)) return cs;
        var pcm = ToPcm(clip.Samples);
        // The pin need only last for this block: raylib copies the samples into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs = new ClipSounds { Main = Raylib.LoadSoundFromWave(wave) };
        }
        clips[clip.Id] = cs;
        return cs;
    }

    /// <summary>A sound of the clip that is not playing; a new alias while under the cap; else the main one restarts.</summary>
    private static int FreeSlot(ClipSounds cs)
    {
        if (!Raylib.IsSoundPlaying(cs.Main)) return 0;
        for (int i = 0; i < cs.Aliases.Count; i++) if (!Raylib.IsSoundPlaying(cs.Aliases[i])) return i + 1;
        // The new alias sits at index Count - 1, which is slot Count, since slot 0 is the main
        // sound.
        if (cs.Aliases.Count < MaxAliases) { cs.Aliases.Add(Raylib.LoadSoundAlias(cs.Main)); return cs.Aliases.Count; }
        return 0;
    }

    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN is tested first because Clamp passes it through; 0.5 becomes 16383 and -1
            // becomes -32767.
            float s = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)(s * 32767f);
        }
        return pcm;
    }

    private void Feed(Loop l)
    {
        // Both halves of the stream's buffer may want data; never more than that per call.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(l.Stream); n++)
        {
            var src = l.Clip.Samples;
            for (int i = 0; i < chunk.Length; i++)
            {
                float s = src[l.Cursor];
                chunk[i] = (short)(Math.Clamp(float.IsNaN(s) ? 0 : s, -1f, 1f) * 32767f);
                // Wrapping inside the chunk joins the clip's end to its start: a 1,000-sample clip
                // starting at 0 goes round four times and leaves Cursor at 96.
                if (++l.Cursor >= src.Length) l.Cursor = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(l.Stream, p, chunk.Length);
        }
    }

    public void Stop(int voice)
    {
        if (loops.Remove(voice, out var l))
        {
            // A loop's stream is freed with its voice, while a one-shot's sound stays cached for
            // the next Play.
            Raylib.StopAudioStream(l.Stream);
            Raylib.UnloadAudioStream(l.Stream);
        }
        else if (oneShots.Remove(voice, out var o))
        {
            Raylib.StopSound(o.slot == 0 ? o.sounds.Main : o.sounds.Aliases[o.slot - 1]);
            o.sounds.OwnerOf.Remove(o.slot);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (loops.TryGetValue(voice, out var l)) Raylib.SetAudioStreamVolume(l.Stream, volume);
        else if (oneShots.TryGetValue(voice, out var o)) Raylib.SetSoundVolume(o.slot == 0 ? o.sounds.Main : o.sounds.Aliases[o.slot - 1], volume);
    }

    public void Update(float dt)
    {
        foreach (var l in loops.Values) Feed(l);
    }

    public void Dispose()
    {
        foreach (var l in loops.Values) { Raylib.StopAudioStream(l.Stream); Raylib.UnloadAudioStream(l.Stream); }
        loops.Clear();
        foreach (var cs in clips.Values)
        {
            // Aliases share the main sound's sample data, so they go before it.
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Main);
        }
        clips.Clear();
        oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
