namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// Binds a volume slider to one exposed mixer parameter in decibels, and stores the level when the
/// panel closes.
/// </summary>
public sealed class Volume_Control : Component
{
    public string volumeParameter = Keys.MusicVolume;
    public AudioMixer? musicMixer;
    public SliderWidget? musicSlider;
    private const float _multiplier = 20f;
    public float _volumeValue;

    [NotCopied] private bool started;
    [NotCopied] private SliderWidget? listening;

    public static float ToDecibels(float position) => _multiplier * MathF.Log10(position);
    public static float ToPosition(float decibels) => MathF.Pow(10f, decibels / _multiplier);

    protected override void OnCreate()
    {
        musicMixer ??= Host.Mixer;
        if (musicSlider is null) return;
        listening = musicSlider;
        musicSlider.ValueChanged += HandleSliderValueChanged;
    }

    protected override void OnDestroyed()
    {
        if (listening is not null) listening.ValueChanged -= HandleSliderValueChanged;
    }

    protected override void OnStart()
    {
        if (musicSlider is null) return;
        float stored = Prefs.HasKey(volumeParameter) ? Prefs.GetFloat(volumeParameter) : float.NaN;
        // A level that is not a finite number (a hand-edited store) counts as absent.
        _volumeValue = float.IsFinite(stored) ? stored : ToDecibels(Clamped(musicSlider.Value));
        float before = musicSlider.Value;
        musicSlider.Value = ToPosition(_volumeValue);
        // An unchanged slider raises no event, yet the mixer must still follow it.
        if (musicSlider.Value == before) HandleSliderValueChanged(musicSlider.Value);
        started = true;
    }

    public void HandleSliderValueChanged(float value)
    {
        _volumeValue = ToDecibels(Clamped(value));
        musicMixer?.SetFloat(volumeParameter, _volumeValue);
    }

    /// <summary>A position the logarithm can take: never 0, NaN or below the slider's floor.</summary>
    private float Clamped(float value)
    {
        float floor = musicSlider is { Min: > 0 } s ? s.Min : 0.0001f;
        return float.IsFinite(value) && value > floor ? value : floor;
    }

    protected override void OnDisabled()
    {
        // Switched off before it ever read the store, it has nothing of its own to write.
        if (started) Prefs.SetFloat(volumeParameter, _volumeValue);
    }
}
