// Where a microphone's samples come from: a recording device, or a sound file standing in for one.
namespace Engine.Audio;

internal interface IMicrophoneSource : IDisposable
{
    /// <summary>Hands over the mono samples captured since the last call (at the rate asked for at start).</summary>
    int Read(Span<float> destination, double frameSeconds);
    /// <summary>The most samples one call may produce.</summary>
    int MaximumRead(double frameSeconds);
}
