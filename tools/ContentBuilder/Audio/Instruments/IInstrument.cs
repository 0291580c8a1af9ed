// A tuned instrument: renders one note of a given pitch and length, the same way every time.
namespace ContentBuilder.Audio.Instruments;

public interface IInstrument
{
    /// <summary>Folder name of the instrument's keypad clips, e.g. "piano".</summary>
    string Name { get; }

    /// <summary>
    /// Renders one note. gateSeconds is how long the note is held; the returned buffer also holds
    /// the release tail. velocity 0..1. The seed varies small random details (noise, phases).
    /// </summary>
    float[] Note(double hz, double gateSeconds, double velocity, ulong seed);

    /// <summary>Length in seconds of the buffer <see cref="Note"/> returns for a gate.</summary>
    double Length(double gateSeconds);
}
