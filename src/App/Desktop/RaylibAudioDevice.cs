using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Sound through raylib: one stereo float stream that the device's thread fills from the game's
/// own mixer, so one limiter sees everything that plays.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// raylib weighs a centred stream by 0.5·x·(3 − x²) at x = 0.5 per channel; this gain undoes it so
    /// the mixer's ceiling is the ceiling at the device.
    /// </summary>
    private const float CentrePanCompensation = 1f / 0.6875f;

    // The stream's callback carries no context, and there is one device per process.
    private static SoundMixer? playing;

    private readonly SoundMixer mixer = new();
    private readonly AudioStream stream;

    private RaylibAudioDevice()
    {
        stream = Raylib.LoadAudioStream(SoundMixer.Rate, 32, 2);
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.SetAudioStreamVolume(stream, CentrePanCompensation);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>
    /// Opens the sound device (any thread: it does not need the window); null with the reason to
    /// warn of when there is none (the caller falls back to silence).
    /// </summary>
    public static (RaylibAudioDevice? Device, string? Problem) TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return (null, "audio: no sound device; running silent");
            return (new RaylibAudioDevice(), null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, $"audio: unavailable ({e.GetType().Name}); running silent");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var dest = new Span<float>(buffer, (int)frames * 2);
        if (playing is { } m) m.Render(dest);
        else dest.Clear();
    }

    public int Play(SoundClip clip, in VoiceParams voice) => mixer.Play(clip, voice);
    public void Stop(int voice) => mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void Update(float dt) { }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        playing = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
