using System.Numerics;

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
        WakeSteps();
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
        // Most sources are silent most of the time: one with nothing playing rests until it plays again.
        if (voices is null || voices.Count == 0) { RestSteps(); return; }
        double now = Host.Time.UnscaledElapsed;
        EndSongs(now, 0);
        float vol = EffectiveVolume;
        if (vol != appliedVolume)
        {
            appliedVolume = vol;
            foreach (var v in voices) Host.Audio.SetVolume(v.voice, vol * v.scale);
        }
        bool playing = false;
        foreach (var v in voices) playing |= v.endsAt > now;
        if (!playing) voices.Clear(); // played out: nothing left to stop or turn up or down
    }

    protected internal override void OnDisabled() => Stop();
}
