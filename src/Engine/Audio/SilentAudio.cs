namespace Undercroft.Engine;

public sealed class SilentAudio : IAudioDevice
{
    public static readonly SilentAudio Instance = new();
    public int Play(SoundClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update(float dt) { }
}
