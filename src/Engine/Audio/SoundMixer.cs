namespace Undercroft.Engine;

/// <summary>Which bus a voice is mixed into: music is centred and holds one song at a time.</summary>
public enum AudioBus { Effects, Music, Interface }

/// <summary>How a voice starts: loudness (linear), looping, its bus and its place from left (-1) to right (1).</summary>
public readonly record struct VoiceParams(float Volume, bool Loop = false, AudioBus Bus = AudioBus.Effects, float Pan = 0f);

/// <summary>
/// The game's own mixer: every voice is summed here at 48 kHz stereo, and one look-ahead limiter on
/// the sum holds sample and mid-sample peaks under <see cref="CeilingDb"/>, whatever plays at once.
/// Songs (the music bus) loop until stopped or replaced, fading in and out.
/// Commands come from the game thread and rendering from the device's thread, so both take one lock;
/// nothing allocates after construction.
/// </summary>
public sealed class SoundMixer
{
    public const int Rate = 48000;
    public const int MaxVoices = 64;
    /// <summary>0.5 dB under -1 dBTP: the detector sees samples and midpoints, not every inter-sample peak.</summary>
    public const float CeilingDb = -1.5f;
    /// <summary>A stopped effect ramps out over this long: short enough to feel immediate, long enough not to click.</summary>
    public const float StopRampSeconds = 0.006f;
    /// <summary>Songs fade in and out over this long, on every scene change and every change of song.</summary>
    public const float SongFadeSeconds = 0.6f;
    private const float VolumeRampSeconds = 0.02f;
    private const int BlockFrames = 1024;

    // Look-ahead limiter: the gain is the mean of a held minimum over Look samples, so it has reached
    // a peak's reduction when that peak leaves the delay line.
    private const int Look = 64, Delay = Look + Taps / 2, Hold = Delay + 2;
    /// <summary>Frames from a voice's first sample to its sound at the output (the limiter's look-ahead).</summary>
    public const int LatencyFrames = Delay;
    // The peak detector reads the signal four times oversampled (windowed-sinc phases), as a true-peak meter does.
    private const int Taps = 24;
    private static readonly float[][] Phases = MakePhases();
    private const float ReleaseSeconds = 0.08f;

    private struct Voice
    {
        public SoundClip? Clip;
        public int Id;
        public double Pos, Step;
        public bool Loop, Wrapped, Stopping;
        public AudioBus Bus;
        public float PanL, PanR, Gain, GainTarget, GainStep, Env, EnvStep;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly object sync = new();
    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly float ceiling = Decibels.ToLinear(CeilingDb);
    private readonly float release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Rate));
    private readonly float[] delayL = new float[Delay], delayR = new float[Delay];
    private readonly float[] held = new float[Hold];
    private readonly float[] envRing = new float[Look];
    private readonly float[] histL = new float[2 * Taps], histR = new float[2 * Taps]; // each sample twice, so a window reads straight through
    private int histAt, delayAt, holdAt, envAt, minAge;
    private const float RecentDecay = 0.97f; // over the detector's window, a peak still counts for half
    private float recent, minHeld = 1f, env = 1f, envSum = Look, lowestGain = 1f;
    private long clock;
    private int nextId = 1;

    public SoundMixer()
    {
        Array.Fill(held, 1f);
        Array.Fill(envRing, 1f);
    }

    /// <summary>Frames rendered so far.</summary>
    public long Clock { get { lock (sync) return clock; } }

    /// <summary>The lowest limiter gain since the last call (1 when it never acted); for measuring.</summary>
    public float TakeLowestGain()
    {
        lock (sync) { float g = lowestGain; lowestGain = 1f; return g; }
    }

    public int ActiveVoices(AudioBus bus)
    {
        lock (sync)
        {
            int n = 0;
            foreach (ref readonly var v in voices.AsSpan()) if (v.Clip is not null && v.Bus == bus && !v.Stopping) n++;
            return n;
        }
    }

    public int Play(SoundClip clip, in VoiceParams p)
    {
        if (clip.Samples.Length == 0) return 0;
        lock (sync)
        {
            bool song = p.Bus == AudioBus.Music;
            if (song)
            {
                // The song already playing carries on where it is; any other one makes way.
                for (int i = 0; i < voices.Length; i++)
                {
                    ref var v = ref voices[i];
                    if (v.Clip is null || v.Bus != AudioBus.Music || v.Stopping) continue;
                    if (v.Clip == clip)
                    {
                        SetGain(ref v, p.Volume, VolumeRampSeconds);
                        return v.Id;
                    }
                    BeginStop(ref v);
                }
            }
            int slot = FreeSlot();
            if (slot < 0) return 0;
            ref var n = ref voices[slot];
            float pan = song ? 0f : Math.Clamp(p.Pan, -1f, 1f);
            // Equal power, and unity in both channels at the centre.
            float angle = (pan + 1f) * MathF.PI / 4f;
            n = new Voice
            {
                Clip = clip, Id = nextId++, Pos = 0, Step = clip.SampleRate / (double)Rate, Bus = p.Bus,
                Loop = p.Loop || song, Gain = p.Volume, GainTarget = p.Volume,
                PanL = MathF.Cos(angle) * MathF.Sqrt(2f), PanR = MathF.Sin(angle) * MathF.Sqrt(2f),
                Env = song ? 0f : 1f, EnvStep = song ? 1f / (SongFadeSeconds * Rate) : 0f,
            };
            if (nextId == int.MaxValue) nextId = 1;
            return n.Id;
        }
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is null) return i;
        // Full: the quietest effect that is ending anyway gives way.
        int best = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Bus == AudioBus.Music) continue;
            float level = v.Env * v.Gain;
            if (level < quietest) { quietest = level; best = i; }
        }
        return best;
    }

    public void Stop(int voice)
    {
        lock (sync)
        {
            int i = Find(voice);
            if (i >= 0) BeginStop(ref voices[i]);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            ref var v = ref voices[i];
            // A song silenced by the game fades like a song that ends.
            SetGain(ref v, volume, v.Bus == AudioBus.Music && volume <= 0f ? SongFadeSeconds : VolumeRampSeconds);
        }
    }

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is not null && voices[i].Id == id) return i;
        return -1;
    }

    private static void SetGain(ref Voice v, float target, float seconds)
    {
        v.GainTarget = float.IsFinite(target) ? Math.Max(0f, target) : 0f;
        v.GainStep = (v.GainTarget - v.Gain) / (seconds * Rate);
    }

    private static void BeginStop(ref Voice v)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.EnvStep = -1f / ((v.Bus == AudioBus.Music ? SongFadeSeconds : StopRampSeconds) * Rate);
    }

    /// <summary>Fills interleaved stereo frames with the limited mix.</summary>
    public void Render(Span<float> stereo)
    {
        lock (sync)
        {
            while (stereo.Length >= 2)
            {
                int frames = Math.Min(BlockFrames, stereo.Length / 2);
                var block = mix.AsSpan(0, frames * 2);
                block.Clear();
                for (int i = 0; i < voices.Length; i++) if (voices[i].Clip is not null) MixVoice(ref voices[i], block, frames);
                Limit(block, stereo[..(frames * 2)]);
                clock += frames;
                stereo = stereo[(frames * 2)..];
            }
        }
    }

    private void MixVoice(ref Voice v, Span<float> block, int frames)
    {
        var s = v.Clip!.Samples;
        int loopLen = v.Clip.LoopFrames > 0 ? Math.Min(v.Clip.LoopFrames, s.Length) : s.Length;
        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)v.Pos;
            float frac = (float)(v.Pos - i0), x;
            if (v.Loop)
            {
                int i1 = i0 + 1;
                bool wrap1 = v.Wrapped;
                if (i1 >= loopLen) { i1 = 0; wrap1 = true; }
                float a = At(s, i0, loopLen, v.Wrapped);
                x = frac == 0f ? a : a + (At(s, i1, loopLen, wrap1) - a) * frac;
            }
            else
            {
                float a = s[i0];
                x = frac == 0f ? a : a + ((i0 + 1 < s.Length ? s[i0 + 1] : 0f) - a) * frac;
            }

            if (v.EnvStep != 0f)
            {
                v.Env += v.EnvStep;
                if (v.Env >= 1f) { v.Env = 1f; v.EnvStep = 0f; }
                else if (v.Env <= 0f) { v.Clip = null; return; }
            }
            if (v.Gain != v.GainTarget)
            {
                v.Gain += v.GainStep;
                if (v.GainStep > 0 ? v.Gain >= v.GainTarget : v.Gain <= v.GainTarget) v.Gain = v.GainTarget;
            }
            if (!float.IsFinite(x)) x = 0f;
            float y = x * v.Env * v.Gain;
            block[2 * f] += y * v.PanL;
            block[2 * f + 1] += y * v.PanR;

            v.Pos += v.Step;
            if (v.Loop)
            {
                if (v.Pos >= loopLen) { v.Pos -= loopLen; v.Wrapped = true; }
            }
            else if (v.Pos >= s.Length) { v.Clip = null; return; }
        }
    }

    /// <summary>A sample of a loop; after the first pass the clip's tail (past the loop) rings over the start.</summary>
    private static float At(float[] s, int i, int loopLen, bool wrapped)
    {
        float x = s[i];
        if (wrapped && loopLen + i < s.Length) x += s[loopLen + i];
        return x;
    }

    private static float[][] MakePhases()
    {
        var phases = new float[3][];
        for (int p = 0; p < 3; p++)
        {
            // A point a quarter, half or three quarters past the middle pair of the last Taps samples.
            double t = (p + 1) / 4.0, sum = 0;
            var c = phases[p] = new float[Taps];
            for (int k = 0; k < Taps; k++)
            {
                double x = t - (k - (Taps / 2 - 1));
                double sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double window = 0.42 + 0.5 * Math.Cos(Math.PI * x / (Taps / 2 + 0.5)) + 0.08 * Math.Cos(2 * Math.PI * x / (Taps / 2 + 0.5));
                c[k] = (float)(sinc * window);
                sum += c[k];
            }
            for (int k = 0; k < Taps; k++) c[k] = (float)(c[k] / sum);
        }
        return phases;
    }

    /// <summary>The largest magnitude between samples, over the last <see cref="Taps"/> samples of a channel (oldest first from <paramref name="at"/>).</summary>
    private static float BetweenPeak(float[] hist, int at)
    {
        float peak = 0;
        foreach (var c in Phases)
        {
            float y = 0;
            for (int k = 0; k < Taps; k++) y += c[k] * hist[at + k];
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }

    private void Limit(ReadOnlySpan<float> input, Span<float> output)
    {
        for (int f = 0; f < input.Length / 2; f++)
        {
            float l = input[2 * f], r = input[2 * f + 1];
            histL[histAt] = histL[histAt + Taps] = l;
            histR[histAt] = histR[histAt + Taps] = r;
            histAt = (histAt + 1) % Taps;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Points between samples rise past twice the samples around them only in contrived
            // signals, so the oversampled reading is skipped while the recent samples stay low.
            recent = MathF.Max(peak, recent * RecentDecay);
            if (recent > ceiling * 0.45f) peak = MathF.Max(peak, MathF.Max(BetweenPeak(histL, histAt), BetweenPeak(histR, histAt)));
            float need = peak > ceiling ? ceiling / peak : 1f;

            held[holdAt] = need;
            holdAt = (holdAt + 1) % Hold;
            if (need <= minHeld) { minHeld = need; minAge = 0; }
            else if (++minAge >= Hold)
            {
                minHeld = 2f; minAge = Hold;
                for (int k = 0; k < Hold; k++)
                {
                    // Age of slot k: how many samples ago it was written; of equal minima the youngest lasts longest.
                    int age = (holdAt - 1 - k + 2 * Hold) % Hold;
                    if (held[k] < minHeld || (held[k] == minHeld && age < minAge)) { minHeld = held[k]; minAge = age; }
                }
            }
            env = minHeld < env ? minHeld : env + (minHeld - env) * release;
            envSum += env - envRing[envAt];
            envRing[envAt] = env;
            envAt = (envAt + 1) % Look;
            if (envAt == 0) { envSum = 0; foreach (var e in envRing) envSum += e; } // no drift over hours
            float gain = Math.Min(1f, envSum / Look);
            if (gain < lowestGain) lowestGain = gain;

            float outL = delayL[delayAt] * gain, outR = delayR[delayAt] * gain;
            delayL[delayAt] = l; delayR[delayAt] = r;
            delayAt = (delayAt + 1) % Delay;
            output[2 * f] = Math.Clamp(outL, -ceiling, ceiling);
            output[2 * f + 1] = Math.Clamp(outR, -ceiling, ceiling);
        }
    }
}
