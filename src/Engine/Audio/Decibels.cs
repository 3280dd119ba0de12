/*
 * Converts between decibels and linear gain, with -80 dB as the floor both ways.
 */
using System.Numerics;

namespace Undercroft.Engine;

public static class Decibels
{
    /// <summary>-80 dB and below is silence.</summary>
    public static float ToLinear(float db) => db <= -80f || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);
    /// <summary>
    /// 0.0001 is -80 dB; the cutoff keeps zero from the logarithm.
    /// </summary>
    public static float FromLinear(float linear) => linear <= 0.0001f || float.IsNaN(linear) ? -80f : 20f * MathF.Log10(linear);
}
