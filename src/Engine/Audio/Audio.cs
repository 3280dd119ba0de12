namespace Undercroft.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by synthesis in content code.</summary>
public sealed class SoundClip
{
    private static int nextId;
    private static readonly object renderGate = new();
    private float[]? samples;
    private Func<float[]>? render;

    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; this.samples = samples; SampleCount = samples.Length; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// A clip of a known length whose samples are made when first played: a level holds music it may
    /// never play (a pool to pick from; nothing at all in a headless run), and the silent model needs
    /// only the length.
    /// </summary>
    public SoundClip(string name, int sampleCount, Func<float[]> render, int sampleRate = 22050)
    {
        Name = name; SampleCount = sampleCount; this.render = render; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int SampleCount { get; }

    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref samples);
            if (s is not null) return s;
            lock (renderGate)
            {
                if (samples is not null) return samples;
                var made = render!();
                if (made.Length != SampleCount) throw new InvalidOperationException($"sound '{Name}': made {made.Length} samples, {SampleCount} promised");
                render = null;
                Volatile.Write(ref samples, made);
                return made;
            }
        }
    }

    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
}

/// <summary>The sound output. The silent one keeps the model running without a device.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle (0 when nothing plays).</summary>
    int Play(SoundClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Update(float dt);
}

public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();
    public int Play(SoundClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update(float dt) { }
}

public static class Decibels
{
    /// <summary>-80 dB and below is silence.</summary>
    public static float ToLinear(float db) => db <= -80f || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);
    public static float FromLinear(float linear) => linear <= 0.0001f || float.IsNaN(linear) ? -80f : 20f * MathF.Log10(linear);
}

/// <summary>A mixer group; its loudness is the product of its own decibel parameter and its parents'.</summary>
public sealed class MixerGroup
{
    public MixerGroup(string name, string? volumeParameter, MixerGroup? parent) { Name = name; VolumeParameter = volumeParameter; Parent = parent; }
    public string Name { get; }
    public string? VolumeParameter { get; }
    public MixerGroup? Parent { get; }
}

/// <summary>The game's mixer: groups "Master", "Music" and "SFX" with exposed decibel parameters.</summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", SfxVolume = "SfxVolume";
    private readonly Dictionary<string, float> parameters = new();

    public AudioMixer()
    {
        Master = new MixerGroup("Master", "MasterVolume", null);
        Music = new MixerGroup("Music", "MusicVolume", Master);
        Sfx = new MixerGroup("SFX", SfxVolume, Master);
        parameters[MasterVolume] = 0; parameters[MusicVolume] = 0; parameters[SfxVolume] = 0;
    }

    public MixerGroup Master { get; }
    public MixerGroup Music { get; }
    public MixerGroup Sfx { get; }

    public bool SetFloat(string name, float db)
    {
        if (!parameters.ContainsKey(name) || float.IsNaN(db)) return false;
        parameters[name] = Math.Clamp(db, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float db) => parameters.TryGetValue(name, out db);

    /// <summary>The exposed parameter names.</summary>
    public IEnumerable<string> Parameters => parameters.Keys;

    /// <summary>Adds a group under a parent (Master when null) with its own exposed decibel parameter at 0 dB.</summary>
    public MixerGroup AddGroup(string name, string volumeParameter, MixerGroup? parent = null)
    {
        var g = new MixerGroup(name, volumeParameter, parent ?? Master);
        parameters.TryAdd(volumeParameter, 0f);
        return g;
    }

    public float LinearVolume(MixerGroup? g)
    {
        float v = 1;
        for (; g is not null; g = g.Parent)
            if (g.VolumeParameter is not null && parameters.TryGetValue(g.VolumeParameter, out var db)) v *= Decibels.ToLinear(db);
        return v;
    }
}

/// <summary>
/// Plays clips. Is-playing follows the clip's length in unscaled time, with or without a device,
/// so the game behaves the same headless.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public MixerGroup? Group;

    // Voices are per instance: a copy starts silent (and the list is made on first use, since
    // copies reset this field).
    [NotCopied] private List<(int voice, double endsAt, float scale)>? voices;
    [NotCopied] private float appliedVolume = -1f;

    public bool IsPlaying
    {
        get
        {
            if (voices is null || voices.Count == 0 || Object?.Scene is null) return false;
            double now = Host.Time.UnscaledElapsed;
            foreach (var v in voices) if (v.endsAt > now) return true;
            return false;
        }
    }

    public void Play()
    {
        Stop();
        if (Clip is not null) Start(Clip, Loop);
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is not null) Start(clip, false, volumeScale);
    }

    /// <summary>Loudness sent to the device: own volume times the group's decibel chain.</summary>
    public float EffectiveVolume => Object?.Scene is null ? Volume : Volume * Host.Mixer.LinearVolume(Group ?? Host.Mixer.Sfx);

    private void Start(SoundClip clip, bool loop, float scale = 1f)
    {
        var h = Host;
        voices ??= new List<(int, double, float)>();
        double now = h.Time.UnscaledElapsed;
        for (int i = voices.Count - 1; i >= 0; i--) if (voices[i].endsAt <= now) voices.RemoveAt(i); // no closure per shot
        float vol = EffectiveVolume;
        int voice = h.Audio.Play(clip, vol * scale, loop);
        appliedVolume = vol;
        // A frame's worth is added so a clip started this frame counts as playing through it.
        voices.Add((voice, loop ? double.MaxValue : now + clip.Length + h.Time.UnscaledDelta, scale));
    }

    public void Stop()
    {
        if (voices is null) return;
        if (Object?.Scene is null) { voices.Clear(); return; }
        foreach (var v in voices) Host.Audio.Stop(v.voice);
        voices.Clear();
    }

    /// <summary>Volume and mixer changes reach voices already playing (a music slider moved mid-song).</summary>
    protected internal override void OnLateFrame()
    {
        if (voices is null || voices.Count == 0) return;
        float vol = EffectiveVolume;
        if (vol == appliedVolume) return;
        appliedVolume = vol;
        foreach (var v in voices) Host.Audio.SetVolume(v.voice, vol * v.scale);
    }

    protected internal override void OnDisabled() => Stop();
}
