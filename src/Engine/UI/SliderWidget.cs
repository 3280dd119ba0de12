namespace Undercroft.Engine;

public sealed class SliderWidget : InteractiveWidget
{
    private float value;
    public float Min = 0, Max = 1;
    public Rgba Color = Rgba.Hex(0x8f7fd6);
    public event Action<float>? ValueChanged;
    [NotCopied] public bool Dragging;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, Min, Max);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets without raising the event (initial values).</summary>
    public void SetWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);

    /// <summary>Normalised position of the value between Min and Max.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value from a reference-pixel x along the slider's width (a drag).</summary>
    public void DragTo(float referenceX)
    {
        var (tl, sz) = ReferenceRect();
        float t = sz.X > 0 ? Math.Clamp((referenceX - tl.X) / sz.X, 0f, 1f) : 0f;
        Value = Min + (Max - Min) * t;
    }

    protected internal override void OnCopying() { ValueChanged = null; }
}
