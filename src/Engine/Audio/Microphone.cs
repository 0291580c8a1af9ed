// The microphone as screens use it: device names, capabilities, start into a looping clip, stop, write position.
namespace Engine.Audio;

/// <summary>Calls the current runtime's <see cref="MicrophoneSystem"/>; an empty device name means the default microphone.</summary>
public static class Microphone
{
    private static MicrophoneSystem System => Runtime.Current.GetOrAddSystem<MicrophoneSystem>();

    public static string[] Devices => System.DeviceNames;

    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq) => System.GetDeviceCaps(deviceName, out minFreq, out maxFreq);

    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency) => System.Start(deviceName, loop, lengthSec, frequency);

    public static void End(string? deviceName) => System.End(deviceName);

    public static bool IsRecording(string? deviceName) => System.IsRecording(deviceName);

    public static int GetPosition(string? deviceName) => System.GetPosition(deviceName);
}
