namespace Undercroft.Engine;

/// <summary>Scaled frame time, the time scale and the fixed physics tick.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Seconds of one physics step, in scaled time.</summary>
    public float FixedDelta { get; set; } = 0.02f;
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since the previous frame; the fixed tick inside physics steps.</summary>
    public float Delta => InPhysicsStep ? FixedDelta : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public double Elapsed { get; private set; }
    public double UnscaledElapsed { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames per second the program should aim for; the window follows it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Refresh rate of the display, as reported by the desktop program (60 headless).</summary>
    public int DisplayRefreshRate { get; set; } = 60;

    internal void BeginFrame(float unscaled, float scaled)
    {
        UnscaledDelta = unscaled;
        FrameDelta = scaled;
        Elapsed += scaled;
        UnscaledElapsed += unscaled;
        FrameCount++;
    }
}
