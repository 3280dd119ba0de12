using System.Numerics;

namespace Undercroft.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by synthesis in content code.</summary>
public sealed class SoundClip
{
    private static int nextId;
    /// <param name="seconds">How long the game counts the clip as playing; the samples' duration when not given.</param>
    /// <param name="loopFrames">A loop's length in samples (whole bars for music); the samples past it ring over the loop's start.</param>
    public SoundClip(string name, float[] samples, int sampleRate = 22050, float? seconds = null, int loopFrames = 0)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
        Length = seconds ?? samples.Length / (float)sampleRate;
        LoopFrames = loopFrames;
    }
    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length { get; }
    public int LoopFrames { get; }
}

/// <summary>The sound output. The silent one keeps the model running without a device.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle (0 when nothing plays).</summary>
    int Play(SoundClip clip, in VoiceParams voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Update(float dt);
}

public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();
    public int Play(SoundClip clip, in VoiceParams voice) => 0;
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

/// <summary>
/// The game's mixer: groups "Master", "Music" and "SFX" with exposed decibel parameters, and
/// "Interface" under the effects' level. A group's voices go to the bus of its category.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", SfxVolume = "SfxVolume";
    private readonly Dictionary<string, float> parameters = new();

    public AudioMixer()
    {
        Master = new MixerGroup("Master", "MasterVolume", null);
        Music = new MixerGroup("Music", "MusicVolume", Master);
        Sfx = new MixerGroup("SFX", SfxVolume, Master);
        Interface = new MixerGroup("Interface", null, Sfx);
        parameters[MasterVolume] = 0; parameters[MusicVolume] = 0; parameters[SfxVolume] = 0;
    }

    public MixerGroup Master { get; }
    public MixerGroup Music { get; }
    public MixerGroup Sfx { get; }
    public MixerGroup Interface { get; }

    public AudioBus BusOf(MixerGroup? g)
    {
        for (; g is not null; g = g.Parent)
        {
            if (g == Music) return AudioBus.Music;
            if (g == Interface) return AudioBus.Interface;
        }
        return AudioBus.Effects;
    }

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

    // Where the ears are: the main camera, found once per frame.
    private long listenerFrame = -1;
    private Scene? listenerScene;
    private Vector2 listener;
    private float listenerHalfWidth;

    // Effects pan at most this far; past the view's edge they lose loudness per half screen width, down to a floor.
    private const float PanWidth = 0.75f, FalloffPerHalfWidth = 1.5f, FarthestReach = 0.12f;

    /// <summary>
    /// Pan and loudness of an effect at a place: panned by its horizontal offset from the view's
    /// centre (never fully to one side), full inside the view and fading with distance beyond it.
    /// </summary>
    public (float Pan, float Reach) Place(Vector2 at, Scene scene, long frame)
    {
        if (frame != listenerFrame || scene != listenerScene)
        {
            listenerFrame = frame; listenerScene = scene;
            var cam = CameraView.Main(scene);
            listenerHalfWidth = cam is null ? 0f : cam.OrthographicSize * 16f / 9f;
            listener = cam?.Object.Position2 ?? Vector2.Zero;
        }
        if (listenerHalfWidth <= 0f) return (0f, 1f);
        var d = (at - listener) / listenerHalfWidth;
        float pan = Math.Clamp(d.X, -1f, 1f) * PanWidth;
        float far = d.Length() - 1f;
        float reach = far <= 0f ? 1f : Math.Max(FarthestReach, 1f / (1f + FalloffPerHalfWidth * far));
        return (pan, reach);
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
    // A song is a one-shot on the music bus: the mixer keeps it looping, so the same song asked for
    // again as it ends carries on without a seam, and it is stopped here once the game counts it ended.
    [NotCopied] private List<(int voice, double endsAt, float scale, bool song)>? voices;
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
        voices ??= new List<(int, double, float, bool)>();
        double now = h.Time.UnscaledElapsed;
        float vol = EffectiveVolume;
        var group = Group ?? h.Mixer.Sfx;
        var bus = h.Mixer.BusOf(group);
        float pan = 0f;
        if (bus == AudioBus.Effects)
        {
            var (p, reach) = h.Mixer.Place(Object.Position2, Object.Scene!, h.Frames);
            pan = p;
            scale *= reach;
        }
        int voice = h.Audio.Play(clip, new VoiceParams(vol * scale, loop, bus, pan));
        appliedVolume = vol;
        EndSongs(now, voice);
        for (int i = voices.Count - 1; i >= 0; i--) if (voices[i].endsAt <= now) voices.RemoveAt(i); // no closure per shot
        // A frame's worth is added so a clip started this frame counts as playing through it.
        voices.Add((voice, loop ? double.MaxValue : now + clip.Length + h.Time.UnscaledDelta, scale, bus == AudioBus.Music && !loop));
    }

    /// <summary>Stops the songs the game counts as ended, but not one just asked for again.</summary>
    private void EndSongs(double now, int keep)
    {
        for (int i = voices!.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.song || v.endsAt > now) continue;
            if (v.voice != keep) Host.Audio.Stop(v.voice);
            voices.RemoveAt(i);
        }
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
        EndSongs(Host.Time.UnscaledElapsed, 0);
        float vol = EffectiveVolume;
        if (vol == appliedVolume) return;
        appliedVolume = vol;
        foreach (var v in voices) Host.Audio.SetVolume(v.voice, vol * v.scale);
    }

    protected internal override void OnDisabled() => Stop();
}
