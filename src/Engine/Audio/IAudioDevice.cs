using System.Numerics;

namespace Undercroft.Engine;

/// <summary>The sound output. The silent one keeps the model running without a device.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice; returns a handle (0 when nothing plays).</summary>
    int Play(SoundClip clip, in VoiceParams voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void Update(float dt);
}
