// The keypad's sound folders (vehicles, animals, four instruments), packed into the "keypad" bundle.
using ContentBuilder.Audio.Effects;
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio;

/// <summary>
/// Builds the list of clip specs for the keypad: one swipe sound, fourteen vehicles, fourteen
/// animals and fourteen notes for each of four instruments, 85 in all. All() walks the static
/// tables, leaving the two effect tables to AddFolder. It hands rendering on as a delegate instead
/// of running it while the list is built. A row's position becomes the two-digit number in the clip
/// path, so the order of the tables matters as much as their content.
/// </summary>
public static class KeypadCatalog
{
    /// <summary>Clips per keypad folder: one for each key 0 to 13 (keys address clips by position).</summary>
    public const int ClipsPerFolder = 14;

    /// <summary>The notes of every instrument folder: two octaves of the C major scale, key 0 lowest.</summary>
    public static readonly IReadOnlyList<string> Scale =
        ["C4", "D4", "E4", "F4", "G4", "A4", "B4", "C5", "D5", "E5", "F5", "G5", "A5", "B5"];

    /// <summary>
    /// Min and Max are lengths in seconds. Inserting a row renumbers each later clip: one placed
    /// before train_whistle would move it from 03 to 04.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Render, double Min, double Max)> Vehicles =
    [
        ("car_horn", VehicleSounds.CarHorn, 0.5, 1.0),
        ("police_siren", VehicleSounds.PoliceSiren, 1.5, 2.6),
        ("fire_engine", VehicleSounds.FireEngine, 1.5, 2.8),
        ("train_whistle", VehicleSounds.TrainWhistle, 1.0, 2.0),
        ("train_chugging", VehicleSounds.TrainChug, 1.5, 2.6),
        ("motorbike", VehicleSounds.Motorbike, 1.2, 2.2),
        ("airplane", VehicleSounds.Airplane, 1.8, 2.8),
        ("boat_horn", VehicleSounds.BoatHorn, 1.2, 2.0),
        ("truck", VehicleSounds.Truck, 1.5, 2.4),
        ("bicycle_bell", VehicleSounds.BicycleBell, 0.8, 1.6),
        ("helicopter", VehicleSounds.Helicopter, 1.5, 2.4),
        ("race_car", VehicleSounds.RaceCar, 1.0, 2.0),
        ("ambulance", VehicleSounds.Ambulance, 1.5, 2.6),
        ("rocket", VehicleSounds.Rocket, 1.5, 2.6),
    ];

    /// <summary>
    /// Keep fourteen rows to match ClipsPerFolder; chick, at position 13, belongs to the last key.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Render, double Min, double Max)> Animals =
    [
        ("dog", AnimalSounds.Dog, 0.5, 1.2),
        ("cat", AnimalSounds.Cat, 0.6, 1.3),
        ("cow", AnimalSounds.Cow, 1.0, 1.9),
        ("duck", AnimalSounds.Duck, 0.5, 1.0),
        ("sheep", AnimalSounds.Sheep, 0.7, 1.3),
        ("pig", AnimalSounds.Pig, 0.6, 1.1),
        ("rooster", AnimalSounds.Rooster, 0.9, 1.6),
        ("frog", AnimalSounds.Frog, 0.5, 1.1),
        ("lion", AnimalSounds.Lion, 1.2, 2.0),
        ("horse", AnimalSounds.Horse, 1.0, 1.8),
        ("bird", AnimalSounds.Bird, 0.7, 1.4),
        ("owl", AnimalSounds.Owl, 1.0, 1.8),
        ("elephant", AnimalSounds.Elephant, 0.9, 1.6),
        ("chick", AnimalSounds.Chick, 0.5, 1.1),
    ];

    /// <summary>
    /// Name is both the folder in the clip path and the key that Gate switches on, so a renamed
    /// piano would also fall back to a 1.0 s gate.
    /// </summary>
    public static IReadOnlyList<IInstrument> Instruments { get; } = [new Piano(), new Violin(), new Flute(), new Xylophone()];

    /// <summary>How long each instrument's keypad note is held (seconds).</summary>
    public static double Gate(IInstrument instrument) => instrument.Name switch
    {
        "piano" => 1.4,
        "xylophone" => 0.6,
        _ => 1.0,
    };

    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>
        {
            new("Sounds/keypad/swipe", "keypad category change",
                () => Mixer.Finish(InterfaceSounds.PageSwipe()), [ClipPaths.KeypadBundle("Sounds/keypad/swipe")], 0.2, 0.6),
        };
        AddFolder(list, "car", Vehicles);
        AddFolder(list, "animal", Animals);
        foreach (var instrument in Instruments)
        {
            for (int i = 0; i < Scale.Count; i++)
            {
                // The render delegate needs its own copy: a captured i would read 14 once the loop
                // had ended, giving each note the seed 15.
                int index = i;
                string note = Scale[index];
                double hz = AudioFormat.MidiToHz(Music.Pitch.Parse(note));
                var inst = instrument;
                string path = $"Sounds/keypad/{inst.Name}/{index:00}_{note.ToLowerInvariant()}";
                double gate = Gate(inst);
                // The instrument adds its ring-out to the gate: the piano's 1.4 s becomes 1.65 s,
                // so its bounds are 1.64 and 1.66.
                double length = inst.Length(gate);
                // The seed comes from the key alone, so rebuilding a note repeats its random
                // details.
                list.Add(new ClipSpec(path, $"{inst.Name} {note}",
                        () => Mixer.Finish(inst.Note(hz, gate, 0.8, (ulong)(index + 1)), 0.003, 0.05),
                        [ClipPaths.KeypadBundle(path)], length - 0.01, length + 0.01)
                    { FundamentalHz = hz });
            }
        }
        return list;
    }

    private static void AddFolder(List<ClipSpec> list, string folder,
        IReadOnlyList<(string Name, Func<float[]> Render, double Min, double Max)> sounds)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            // Declared inside the loop body, render is a fresh variable for each delegate to
            // capture.
            var (name, render, min, max) = sounds[i];
            // The first vehicle gives Sounds/keypad/car/00_car_horn, labelled "car: car horn".
            string path = $"Sounds/keypad/{folder}/{i:00}_{name}";
            list.Add(new ClipSpec(path, $"{folder}: {name.Replace('_', ' ')}", () => Mixer.Finish(render(), 0.005, 0.05),
                [ClipPaths.KeypadBundle(path)], min, max));
        }
    }
}
