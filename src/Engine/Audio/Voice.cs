// One sounding clip inside the mixer: position, playing/paused state, gain, pitch and output group.
namespace Engine.Audio;

/// <summary>
/// The mixer's side of a voice. <see cref="AudioSource"/> wraps one for scene objects; the video
/// player owns one for a file's sound track. Positions are fractional frames of the clip, so a
/// pitch or a sample-rate difference moves through the clip at any speed.
/// </summary>
public sealed class Voice
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private double position;
    private bool positionSetByCaller;

    public Voice(string name) => Name = name;

    /// <summary>Shown in the sound record ("which voice played it").</summary>
    public string Name { get; set; }

    /// <summary>Changing the clip ends the current sound and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            IsPlaying = false;
            IsPaused = false;
            position = 0;
            positionSetByCaller = false;
        }
    }

    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Playback speed and pitch together (1 = as recorded); 0 holds the sound still.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 4f); }
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The play position in seconds; at the clip's length once a one-shot has finished.</summary>
    public float Time
    {
        // At the end it is exactly the clip's length, so "position below length" is a safe "still sounding" test.
        get => clip == null ? 0f : position >= clip.Samples ? clip.Length : (float)(position / clip.Frequency);
        set => TimeSamples = clip == null ? 0 : (int)Math.Round(Math.Max(0f, value) * clip.Frequency);
    }

    /// <summary>The play position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set
        {
            if (clip == null) return;
            position = Math.Clamp(value, 0, clip.Samples);
            // A position set while stopped is where the next Play starts.
            if (!IsPlaying) positionSetByCaller = true;
        }
    }

    /// <summary>Raised when a play starts (not on unpause), for the sound record.</summary>
    internal event Action<Voice>? Started;

    /// <summary>Starts from the beginning, or from a position set since the last stop.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (!positionSetByCaller || position >= clip.Samples) position = 0;
        positionSetByCaller = false;
        IsPaused = false;
        IsPlaying = true;
        Started?.Invoke(this);
    }

    public void PlayFrom(float seconds)
    {
        if (clip == null) return;
        Time = seconds;
        positionSetByCaller = true;
        Play();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused || clip == null) return;
        IsPaused = false;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
        positionSetByCaller = false;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> stereo frames of this voice to <paramref name="destination"/>
    /// at <paramref name="outputRate"/>, with linear interpolation, and moves the position on.
    /// </summary>
    internal void MixInto(Span<float> destination, int frames, int outputRate)
    {
        var c = clip;
        if (c == null || !IsPlaying) return;
        var total = c.Samples;
        if (total == 0) { Finish(0); return; }
        var data = c.Data;
        var channels = c.Channels;
        var step = pitch * (double)c.Frequency / outputRate;
        var gain = Mute ? 0f : volume;
        var pos = position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (Loop) pos %= total;
                else { Finish(total); return; }
            }
            var i = (int)pos;
            var frac = (float)(pos - i);
            var next = i + 1 < total ? i + 1 : Loop ? 0 : i;
            float left, right;
            if (channels == 1)
            {
                left = right = data[i] + (data[next] - data[i]) * frac;
            }
            else
            {
                var a = i * channels;
                var b = next * channels;
                left = data[a] + (data[b] - data[a]) * frac;
                right = data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            }
            destination[2 * f] += left * gain;
            destination[2 * f + 1] += right * gain;
            pos += step;
        }
        if (pos >= total && !Loop) { Finish(total); return; }
        position = Loop && pos >= total ? pos % total : pos;
    }

    private void Finish(int at)
    {
        // A finished one-shot reports its position at the end, so "position below length" means "still sounding".
        position = at;
        IsPlaying = false;
        IsPaused = false;
    }
}
