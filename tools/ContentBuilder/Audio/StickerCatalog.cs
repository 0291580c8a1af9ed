// The message screen's stickers: seven pages of eight, each sticker with a sound of its own; the pictures follow these names.
using ContentBuilder.Audio.Effects;
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Music;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio;

/// <summary>
/// Turns a hand-written table of sound recipes into the clip list that StickerSoundsStep returns. A
/// table entry holds a function, not samples, so building Pages or calling All renders no audio;
/// the work happens when a clip's render function is invoked. Recipes that need no arguments are
/// named directly, such as AnimalSounds.Duck or the private methods at the end, and the others are
/// lambdas. A sticker's place in the table is part of its resource path, so moving an entry or
/// inserting one before others changes the paths of the stickers that shift.
/// </summary>
public static class StickerCatalog
{
    /// <summary>
    /// The page lists below hold this many entries each. All counts the lists themselves, so
    /// changing this number alone leaves the built clips as they are; the table has to be edited
    /// with it.
    /// </summary>
    public const int PerPage = 8;

    /// <summary>
    /// Name becomes the end of the file name, so renaming a sticker moves its clip, while
    /// Description only goes into the clip's label. Render must return an array that may be
    /// overwritten, because the finishing pass works in place. Min and Max go to ClipSpec unchanged
    /// and bracket the length the recipe asks for: bunny passes 0.5 to Fx.Sequence and has 0.3 to
    /// 0.7, so a longer recipe may need new limits.
    /// </summary>
    public sealed record Sticker(string Name, string Description, Func<float[]> Render, double Min, double Max);

    /// <summary>
    /// These instruments are created once with the class, and the lambdas in Pages read the fields
    /// only when a clip is rendered, so repeated renders play the same instance.
    /// </summary>
    private static readonly Violin Violin = new();
    private static readonly Pluck Guitar = new();
    /// <summary>
    /// Used by both the moon and the music_box stickers, so changing this instance alters two
    /// clips.
    /// </summary>
    private static readonly MusicBox MusicBox = new();

    /// <summary>The pages in swipe order: friends, farm, things that go, food, music, sky, toys.</summary>
    public static IReadOnlyList<IReadOnlyList<Sticker>> Pages { get; } =
    [
        [
            new("bear", "bear: a happy growl", BearHum, 0.6, 1.2),
            new("bunny", "bunny: hop, hop", () => Fx.Sequence(0.5, (0, InterfaceSounds.Boing(440, 0.24), 1.0), (0.22, InterfaceSounds.Boing(560, 0.26), 0.9)), 0.3, 0.7),
            new("elephant", "elephant: trumpet", AnimalSounds.Elephant, 0.9, 1.6),
            new("duck", "duck: quack", AnimalSounds.Duck, 0.5, 1.0),
            new("frog", "frog: ribbit", AnimalSounds.Frog, 0.5, 1.1),
            new("cat", "cat: meow", AnimalSounds.Cat, 0.6, 1.3),
            new("dog", "dog: woof", AnimalSounds.Dog, 0.5, 1.2),
            new("lion", "lion: roar", AnimalSounds.Lion, 1.2, 2.0),
        ],
        [
            new("cow", "cow: moo", AnimalSounds.Cow, 1.0, 1.9),
            new("sheep", "sheep: baa", AnimalSounds.Sheep, 0.7, 1.3),
            new("pig", "pig: oink", AnimalSounds.Pig, 0.6, 1.1),
            new("rooster", "rooster: cock-a-doodle-doo", AnimalSounds.Rooster, 0.9, 1.6),
            new("horse", "horse: neigh", AnimalSounds.Horse, 1.0, 1.8),
            new("bird", "bird: tweet", AnimalSounds.Bird, 0.7, 1.4),
            new("owl", "owl: hoo", AnimalSounds.Owl, 1.0, 1.8),
            new("chick", "chick: peep", AnimalSounds.Chick, 0.5, 1.1),
        ],
        [
            new("car", "car: beep beep", VehicleSounds.CarHorn, 0.5, 1.0),
            new("police_car", "police car: siren", VehicleSounds.PoliceSiren, 1.5, 2.6),
            new("fire_engine", "fire engine: siren", VehicleSounds.FireEngine, 1.5, 2.8),
            new("steam_train", "steam train: whistle", VehicleSounds.TrainWhistle, 1.0, 2.0),
            new("airplane", "airplane: whoosh", VehicleSounds.Airplane, 1.8, 2.8),
            new("boat", "boat: horn", VehicleSounds.BoatHorn, 1.2, 2.0),
            new("helicopter", "helicopter: whirr", VehicleSounds.Helicopter, 1.5, 2.4),
            new("race_car", "race car: vroom", VehicleSounds.RaceCar, 1.0, 2.0),
        ],
        [
            new("ice_cream", "ice cream: a slurp", GameSounds.Slurp, 0.5, 1.2),
            new("apple", "apple: crunch", () => GameSounds.Crunch(3, 1.0, 61), 0.6, 1.4),
            new("cookie", "cookie: nibble", () => GameSounds.Crunch(2, 0.7, 62), 0.5, 1.2),
            new("carrot", "carrot: big crunch", () => GameSounds.Crunch(4, 1.3, 63), 0.8, 1.6),
            new("milk", "milk: gulp", GameSounds.Gulp, 0.4, 1.0),
            new("cake", "cake: a happy tune", () => InterfaceSounds.Glissando(["C5", "E5", "G5", "C6"], 0.09, 0.6), 0.6, 1.4),
            new("banana", "banana: peel", BananaPeel, 0.3, 0.8),
            new("lollipop", "lollipop: twinkle", () => InterfaceSounds.Glissando(["G6", "C7", "E7"], 0.05, 0.4), 0.3, 1.0),
        ],
        [
            new("piano", "piano: do mi sol do", () => Fx.Melody(Fx.Piano, 1.5, 0.7, (0, "C4", 0.2), (0.18, "E4", 0.2), (0.36, "G4", 0.2), (0.54, "C5", 0.5)), 1.2, 1.8),
            new("violin", "violin: three notes", () => Fx.Melody(Violin, 1.5, 0.7, (0, "G4", 0.25), (0.3, "B4", 0.25), (0.6, "D5", 0.45)), 1.2, 1.8),
            new("flute", "flute: three notes", () => Fx.Melody(Fx.Flute, 1.4, 0.7, (0, "C5", 0.22), (0.26, "D5", 0.22), (0.52, "E5", 0.45)), 1.1, 1.7),
            new("xylophone", "xylophone: up the bars", () => Fx.Melody(Fx.Xylophone, 1.2, 0.8, (0, "C5", 0.15), (0.14, "E5", 0.15), (0.28, "G5", 0.15), (0.42, "C6", 0.3)), 0.9, 1.5),
            new("guitar", "guitar: a strum", () => Fx.Melody(Guitar, 1.3, 0.8, (0, "C3", 0.9), (0.04, "E3", 0.86), (0.08, "G3", 0.82), (0.12, "C4", 0.78), (0.16, "E4", 0.74)), 1.0, 1.6),
            new("drum", "drum: boom, ta, boom", DrumBeat, 0.7, 1.3),
            new("bell", "bell: ding", () => Fx.Bell(Fx.Note("A5"), 1.2), 0.9, 1.5),
            new("music_box", "music box: twinkle tune", () => Fx.Melody(MusicBox, 1.9, 0.7, (0, "C6", 0.2), (0.22, "C6", 0.2), (0.44, "G6", 0.2), (0.66, "G6", 0.4)), 1.5, 2.3),
        ],
        [
            new("sun", "sun: a warm chime", () => Fx.Sequence(1.3, (0, Fx.Chime(Fx.Note("C5"), 1.2), 0.8), (0.12, Fx.Chime(Fx.Note("G5"), 1.1), 0.6)), 1.0, 1.6),
            new("moon", "moon: a lullaby", () => Fx.Melody(MusicBox, 1.9, 0.6, (0, "G5", 0.3), (0.3, "E5", 0.3), (0.6, "C5", 0.5)), 1.5, 2.3),
            new("star", "star: sparkle", () => Fx.Sequence(0.9, (0, Fx.Chime(Fx.Note("E7"), 0.5), 0.7), (0.1, Fx.Chime(Fx.Note("B6"), 0.5), 0.6), (0.2, Fx.Chime(Fx.Note("G7"), 0.6), 0.6)), 0.6, 1.2),
            new("rainbow", "rainbow: a long harp run", () => InterfaceSounds.Glissando(["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6"], 0.06, 0.7), 0.9, 1.6),
            new("cloud", "cloud: a soft breeze", () => InterfaceSounds.Swoosh(0.7, 21), 0.4, 1.0),
            new("balloon", "balloon: pop", () => Fx.Glide(0.2, 0.035, (0, 260), (0.04, 1800)), 0.1, 0.4),
            new("rocket", "rocket: blast off", VehicleSounds.Rocket, 1.5, 2.6),
            new("flower", "flower: a little ting", () => Fx.Sequence(0.9, (0, GameSounds.Plop(520), 0.7), (0.12, Fx.Chime(Fx.Note("E6"), 0.7), 0.7)), 0.6, 1.2),
        ],
        [
            new("ball", "ball: bounce, bounce, bounce", BallBounces, 0.8, 1.4),
            new("toy_duck", "toy duck: squeak, squeak", () => Fx.Sequence(0.55, (0, InterfaceSounds.Boing(720, 0.2), 1.0), (0.26, InterfaceSounds.Boing(760, 0.24), 0.9)), 0.3, 0.8),
            new("heart", "heart: a kiss", Kiss, 0.3, 0.7),
            new("gift", "gift: ta-da", () => Fx.Melody(Fx.Piano, 1.4, 0.8, (0, "G4", 0.12), (0.14, "C5", 0.9), (0.14, "E5", 0.9), (0.14, "G5", 0.9)), 1.1, 1.7),
            new("kite", "kite: a slide whistle", GameSounds.SlideWhistle, 0.8, 1.5),
            new("blocks", "blocks: clack, clack, clack", () => Fx.Sequence(0.7, (0, Fx.Knock(700, 0.12), 1.0), (0.18, Fx.Knock(900, 0.12), 1.0), (0.36, Fx.Knock(1150, 0.14), 1.0)), 0.5, 0.9),
            new("robot", "robot: beep boop", RobotBeeps, 0.6, 1.1),
            new("spinning_top", "spinning top: whirl", () => Fx.Sequence(0.8, (0, GameSounds.Swirl(), 1.0), (0.3, GameSounds.Swirl(), 0.8)), 0.5, 1.0),
        ],
    ];

    /// <summary>The resource path of sticker <paramref name="index"/> on <paramref name="page"/>: "Sounds/message/stickers/0_3_duck".</summary>
    public static string SoundPath(int page, int index) => $"Sounds/message/stickers/{page}_{index}_{Pages[page][index].Name}";

    /// <summary>
    /// Walks the table in page order and then in sticker order, giving one spec per entry: seven
    /// pages of eight make 56. Each call builds a new list with new specs from the same table.
    /// </summary>
    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>();
        for (var page = 0; page < Pages.Count; page++)
        for (var i = 0; i < Pages[page].Count; i++)
        {
            // The render lambda below captures this local, which is new on each pass. The loop
            // counters are shared between passes, so a lambda reading page and i would see their
            // final values when run later: page would be 7, past the last page, and the lookup
            // would throw.
            var sticker = Pages[page][i];
            // Page and index make the path unique even if two stickers had the same name. Page 5,
            // index 6 gives "Sounds/message/stickers/5_6_rocket". The same string names the clip
            // and is the input for its resource entry, so the two stay in step.
            var path = SoundPath(page, i);
            // Finish removes any constant offset, fades 5 ms in and 50 ms out, then sets the peak
            // to -1 dB, or lower if the average level would pass Mixer.DefaultMaxRmsDb. The
            // fade-out is longer than the default 20 ms and covers 2205 samples, or half the clip
            // if that is less. Because the level is set here, making a whole recipe louder or
            // softer hardly matters; the gains inside it set the balance between its parts.
            list.Add(new ClipSpec(path, $"sticker {page}.{i} {sticker.Description}", () => Mixer.Finish(sticker.Render(), 0.005, 0.05),
                [ClipPaths.Resource(path)], sticker.Min, sticker.Max));
        }
        return list;
    }

    /// <summary>A friendly bear's "grr-hmm": low, a little rough, rising and falling.</summary>
    private static float[] BearHum() => Vocal.Call(0.9,
        Vocal.Line((0, 120), (0.3, 165), (0.9, 110)),
        Vocal.Glide((0, Vowel.O.Scaled(0.8)), (0.5, Vowel.U.Scaled(0.8)), (0.9, Vowel.U.Scaled(0.75))),
        Vocal.Line((0, 0), (0.12, 0.9), (0.5, 1), (0.9, 0)), breath: 0.25, roughness: 0.6, formantQ: 5, seed: 41);

    /// <summary>A peel pulled down: a short rising rustle.</summary>
    private static float[] BananaPeel() => Fx.NoiseSweep(0.45, 3, 42, t => Envelopes.Strike(t, 0.02, 0.15), (0, 900), (0.35, 3200));

    /// <summary>A round drum: boom, ta, boom.</summary>
    private static float[] DrumBeat() => Fx.Sequence(1.0,
        (0, Drums.Hit(Drum.Kick), 1.0), (0.3, Drums.Hit(Drum.Snare), 0.8), (0.6, Drums.Hit(Drum.Kick), 1.0));

    /// <summary>A ball bouncing three times, each bounce lower and sooner.</summary>
    private static float[] BallBounces() => Fx.Sequence(1.2,
        (0, InterfaceSounds.Boing(300, 0.4), 1.0), (0.4, InterfaceSounds.Boing(330, 0.32), 0.75), (0.7, InterfaceSounds.Boing(360, 0.26), 0.55));

    /// <summary>"Mwah": a quick smack, then a short voiced "ah".</summary>
    private static float[] Kiss()
    {
        var smack = Fx.Burst(0.04, 2200, 1.4, 0.008, 43);
        // The points are (time, value) pairs within the 0.35 s call. Pitch falls from 420 to 360
        // while the vowel moves from U to A in the first 0.15 s, which opens the mouth after the
        // smack. The last line starts and ends at 0, so the voice swells in and dies away without
        // a hard edge.
        var voice = Vocal.Call(0.35, Vocal.Line((0, 420), (0.35, 360)), Vocal.Glide((0, Vowel.U), (0.15, Vowel.A)),
            Vocal.Line((0, 0), (0.05, 0.8), (0.35, 0)), breath: 0.35, seed: 44);
        // The smack lasts 0.04 s and the voice starts at 0.05 s, so they follow each other without
        // overlapping. The voice ends at 0.05 + 0.35 = 0.40 s, inside the 0.45 s total;
        // lengthening either part means moving these numbers too.
        return Fx.Sequence(0.45, (0, smack, 0.8), (0.05, voice, 0.9));
    }

    /// <summary>A little robot: three square-ish beeps up and down.</summary>
    private static float[] RobotBeeps() => Fx.Sequence(0.8,
        (0, Fx.Glide(0.14, 0.2, (0, 660), (0.14, 660)), 1.0), (0.2, Fx.Glide(0.14, 0.2, (0, 440), (0.14, 440)), 1.0),
        (0.4, Fx.Glide(0.3, 0.2, (0, 520), (0.3, 990)), 1.0));
}
