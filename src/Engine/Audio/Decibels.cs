// Conversions between decibels and linear gain, with -80 dB taken as silence.
namespace Engine.Audio;

public static class Decibels
{
    public const float Silence = -80f;
    public const float Maximum = 20f;

    public static float ToGain(float decibels) => decibels <= Silence || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Silence : Math.Max(Silence, 20f * MathF.Log10(gain));
}
