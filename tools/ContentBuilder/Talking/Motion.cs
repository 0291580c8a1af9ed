// Curves for the talking bear's motion: eased keyframes, waves, hops and envelopes, all functions of time in seconds.
namespace ContentBuilder.Talking;

public static class Motion
{
    /// <summary>Eased (smooth in and out) between keys given as (time, value); holds before the first and after the last.</summary>
    public static float Keys(float t, params (float T, float V)[] keys)
    {
        if (t <= keys[0].T) return keys[0].V;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].T) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            var u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
            return v0 + (v1 - v0) * Smooth(u);
        }
        return keys[^1].V;
    }

    public static float Smooth(float u) => u * u * (3 - 2 * u);

    /// <summary>A sine wave of the period, from its phase (in periods).</summary>
    public static float Wave(float t, float period, float phase = 0) => MathF.Sin(2 * MathF.PI * (t / period + phase));

    /// <summary>0 outside [start, end], rising to 1 over <paramref name="ramp"/> seconds and falling back at the end.</summary>
    public static float Envelope(float t, float start, float end, float ramp)
    {
        if (t <= start || t >= end) return 0;
        var rise = Math.Min(1, (t - start) / ramp);
        var fall = Math.Min(1, (end - t) / ramp);
        return Smooth(Math.Min(rise, fall));
    }

    /// <summary>A jump: height over time as a parabola from <paramref name="start"/> for <paramref name="duration"/> seconds.</summary>
    public static float Hop(float t, float start, float duration, float height)
    {
        var u = (t - start) / duration;
        return u is <= 0 or >= 1 ? 0 : 4 * height * u * (1 - u);
    }

    /// <summary>The squash of a landing or a beat: deepest at <paramref name="at"/>, springing back with a small overshoot.</summary>
    public static float Bump(float t, float at, float depth, float recover = 0.22f)
    {
        var u = (t - at) / recover;
        if (u < -0.35f || u > 1) return 1;
        if (u < 0) return 1 - depth * Smooth((u + 0.35f) / 0.35f);
        return 1 - depth * MathF.Cos(u * MathF.PI * 1.5f) * (1 - u);
    }

    /// <summary>The beat's bounce for dances: at every beat a dip, between beats a lift; <paramref name="beat"/> in seconds.</summary>
    public static float BeatDip(float t, float beat) => MathF.Pow(MathF.Abs(MathF.Cos(MathF.PI * t / beat)), 6);
}
