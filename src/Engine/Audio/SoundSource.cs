namespace Undercroft.Engine;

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
