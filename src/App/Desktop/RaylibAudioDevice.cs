using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Sound through raylib: one stereo float stream that a feeder thread keeps filled from the game's
/// own mixer, so one limiter sees everything that plays. raylib's thread only copies what is
/// queued (native code), so a pause of the managed runtime shorter than the queue is not heard.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// raylib weighs a centred stream by 0.5·x·(3 − x²) at x = 0.5 per channel; this gain undoes it so
    /// the mixer's ceiling is the ceiling at the device.
    /// </summary>
    private const float CentrePanCompensation = 1f / 0.6875f;
    /// <summary>Each of the stream's two buffers: 21 ms, so sound follows the picture within about 40 ms.</summary>
    private const int QueueFrames = 1024;

    private readonly SoundMixer mixer = new();
    private readonly AudioStream stream;
    private readonly float[] block = new float[2 * QueueFrames];
    private readonly Thread feeder;
    private volatile bool running = true;

    private RaylibAudioDevice()
    {
        Raylib.SetAudioStreamBufferSizeDefault(QueueFrames);
        stream = Raylib.LoadAudioStream(SoundMixer.Rate, 32, 2);
        Raylib.SetAudioStreamVolume(stream, CentrePanCompensation);
        Feed();
        Raylib.PlayAudioStream(stream);
        feeder = new Thread(FeedLoop) { IsBackground = true, Name = "sound feeder", Priority = ThreadPriority.AboveNormal };
        feeder.Start();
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

    private void FeedLoop()
    {
        while (running)
        {
            if (!Feed()) Thread.Sleep(2);
        }
    }

    /// <summary>Fills each of the stream's buffers that has been played; false when none wanted data.</summary>
    private bool Feed()
    {
        bool fed = false;
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            mixer.Render(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, QueueFrames);
            fed = true;
        }
        return fed;
    }

    public int Play(SoundClip clip, in VoiceParams voice) => mixer.Play(clip, voice);
    public void Stop(int voice) => mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);
    public void Update(float dt) { }

    public void Dispose()
    {
        running = false;
        feeder.Join();
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
