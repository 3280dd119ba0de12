using System.Numerics;

namespace Undercroft.Engine;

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
        linear.Clear();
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
        linear.Clear();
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

    // Every playing source asks for its group's loudness each frame; it changes only when a parameter does.
    private readonly Dictionary<MixerGroup, float> linear = new(ReferenceEqualityComparer.Instance);

    public float LinearVolume(MixerGroup? g)
    {
        if (g is null) return 1;
        if (!linear.TryGetValue(g, out float v)) linear[g] = v = ChainVolume(g);
        return v;
    }

    private float ChainVolume(MixerGroup? g)
    {
        float v = 1;
        for (; g is not null; g = g.Parent)
            if (g.VolumeParameter is not null && parameters.TryGetValue(g.VolumeParameter, out var db)) v *= Decibels.ToLinear(db);
        return v;
    }
}
