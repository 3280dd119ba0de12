/*
 * Accepts the sound calls and does nothing, keeping no state, so one instance can be shared.
 */
using System.Numerics;

namespace Undercroft.Engine;

public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();
    /// <summary>
    /// 0 is the handle for no voice.
    /// </summary>
    public int Play(SoundClip clip, in VoiceParams voice) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update(float dt) { }
}
