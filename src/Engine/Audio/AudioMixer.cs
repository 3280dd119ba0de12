namespace Undercroft.Engine;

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
