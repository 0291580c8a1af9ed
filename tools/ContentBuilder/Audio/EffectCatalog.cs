// The app's one-shot effects and the resource paths the screens load them from.
using ContentBuilder.Audio.Effects;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio;

/// <summary>
/// Pairs each one-shot sound with the resource paths it is stored under, a description, a way to
/// synthesise it and a min and max. The method that builds the list calls the two private helpers,
/// which wrap a synth function from the sound classes so that its raw samples pass through
/// Mixer.Finish. The sound is described here but not rendered: the synth function runs when the
/// delegate held by the ClipSpec is invoked, and runs again on each further call. No state is kept
/// between calls.
/// </summary>
public static class EffectCatalog
{
    /// <summary>
    /// Builds a new list of new specs on every call, in the order written below, with the drop
    /// sounds last.
    /// </summary>
    public static IReadOnlyList<ClipSpec> All()
    {
        // Parameterless synth methods are passed by name; those with parameters need a lambda,
        // even when the defaults are wanted, because C# does not fill in optional arguments when
        // it converts a method to Func<float[]>. Fanfare wraps its argument over four phrases, so
        // 0 to 3 give four different tunes and 4 would repeat 0. Crunch lasts 0.28 s per bite plus
        // 0.2 s: four bites make 1.32 s.
        var list = new List<ClipSpec>
        {
            Effect("Sounds/title", "title jingle", InterfaceSounds.TitleJingle, 2.0, 3.5),
            // The policy popup asks for "Sound/Common/mover"; it gets the same click as everything else.
            Effect(["Sounds/common/mover", "Sound/Common/mover"], "shared click", InterfaceSounds.Mover, 0.1, 0.3),
            Effect("Sounds/common/tap", "home icon tap", InterfaceSounds.Tap, 0.08, 0.3),
            Effect("Sounds/common/swoosh", "screen slide", () => InterfaceSounds.Swoosh(), 0.2, 0.6),
            Effect("Sounds/common/chime", "happy chime", InterfaceSounds.Chime, 0.8, 1.6),
            Effect("Sounds/call/ring", "call list ring tone", InterfaceSounds.CallRing, 1.2, 2.2),
            Effect("Sounds/call/incoming", "incoming surprise call ring tone", InterfaceSounds.IncomingCall, 1.4, 2.4),
            Effect("Sounds/call/select", "call button chosen", InterfaceSounds.CallSelect, 0.5, 1.2),
            Effect("Sounds/message/incoming", "message tone", InterfaceSounds.MessageTone, 0.8, 1.6),
            // The talking character's animation cues play these three.
            Effect("Sounds/message/sticker", "boing", () => InterfaceSounds.Boing(), 0.3, 0.8),
            Effect("Sounds/message/sticker_pop", "bubble pop", () => Fx.Glide(0.18, 0.04, (0, 300), (0.05, 1400)), 0.1, 0.4),
            Effect("Sounds/message/sticker_honk", "squeaky toy", () => Fx.Sequence(0.5,
                (0, InterfaceSounds.Boing(620, 0.22), 1.0), (0.22, InterfaceSounds.Boing(520, 0.25), 0.9)), 0.3, 0.7),
            Effect("Sounds/message/page", "sticker page swipe", () => InterfaceSounds.Swoosh(0.28, 13), 0.15, 0.5),
            Effect("Sounds/camera/shutter", "camera shutter", InterfaceSounds.Shutter, 0.2, 0.5),
            Effect("KidsLock/Sounds/button", "kids lock key", () => InterfaceSounds.Button(880), 0.08, 0.3),
            Effect("MoreApps/Sounds/Click", "more-apps click", () => InterfaceSounds.Button(1100), 0.08, 0.3),

            Effect("Sounds/talking/button", "talking mode button", () => GameSounds.Plop(650), 0.1, 0.4),
            Effect("Sounds/talking/cha_touch", "character poked", () => InterfaceSounds.Boing(260, 0.6), 0.3, 0.8),
            Effect("Sounds/talking/food", "food chosen", () => InterfaceSounds.Glissando(["C6", "E6", "G6"], 0.07, 0.5), 0.4, 1.2),
            Effect("Sounds/talking/eat_00", "waiting for food: a hungry hum", EatingSounds.HungryHum, 0.6, 1.5),
            Effect("Sounds/talking/eat_01", "eating an apple", () => GameSounds.Crunch(3, 1.0, 51), 0.6, 1.4),
            Effect("Sounds/talking/eat_02", "eating a cookie", () => GameSounds.Crunch(2, 0.7, 52), 0.5, 1.2),
            Effect("Sounds/talking/eat_03", "drinking through a straw", GameSounds.Slurp, 0.5, 1.2),
            Effect("Sounds/talking/eat_04", "eating a carrot", () => GameSounds.Crunch(4, 1.3, 54), 0.8, 1.6),
            Effect("Sounds/talking/eat_05", "gulping milk", GameSounds.Gulp, 0.4, 1.0),
            Effect("Sounds/talking/music", "music chosen", () => InterfaceSounds.Glissando(["C5", "D5", "E5", "G5", "A5", "C6"], 0.05, 0.6), 0.6, 1.4),
            Effect("Sounds/talking/opening", "recording starts", () => InterfaceSounds.Glissando(["G5", "C6"], 0.1, 0.5), 0.4, 1.0),
            Effect("Sounds/talking/tutorial_page", "tutorial page turn", () => InterfaceSounds.Swoosh(0.3, 14), 0.15, 0.5),

            Effect("Sounds/chunktouch", "ice-cream tap", () => GameSounds.Plop(700), 0.1, 0.4),
            Effect("Sounds/ending", "ice-cream game over fanfare", () => GameSounds.Fanfare(3), 1.5, 3.5),
            Effect("Sounds/fall", "scoop falls off", GameSounds.SlideWhistle, 0.8, 1.5),
            Effect("Sounds/replay", "play again", () => InterfaceSounds.Glissando(["C5", "E5", "G5", "C6"], 0.08, 0.5), 0.5, 1.2),

            Effect("Sounds/game/ding", "puzzle piece right", GameSounds.Ding, 0.6, 1.5),
            Effect("Sounds/game/01_touch_mover", "puzzle piece touched", () => GameSounds.Plop(600), 0.1, 0.4),
            Effect("Sounds/game/mix", "puzzle piece turned", GameSounds.Swirl, 0.15, 0.5),
            Effect("Sounds/game/ending1", "puzzle solved fanfare 1", () => GameSounds.Fanfare(0), 1.2, 3.0),
            Effect("Sounds/game/ending2", "puzzle solved fanfare 2", () => GameSounds.Fanfare(1), 1.2, 3.0),
            Effect("Sounds/game/ending3", "puzzle solved fanfare 3", () => GameSounds.Fanfare(2), 1.2, 3.0),
        };
        // Scoops landing on the stack: five plops, each a step higher.
        string[] dropNotes = ["C5", "D5", "E5", "G5", "A5"];
        // The position in the array sets the file number, so reordering the notes changes which
        // pitch each path gets, and an added note adds a path.
        for (int i = 0; i < dropNotes.Length; i++)
        {
            // A local declared inside the loop gives each lambda its own pitch. Reading
            // dropNotes[i] in the lambda instead would fail, since all of them would share one i,
            // which is 5 once the loop ends. With A5 at 880 Hz this gives 704 Hz, which Plop
            // sweeps from about 422 up to 1338 Hz.
            double hz = Fx.Note(dropNotes[i]) * 0.8;
            // The path and description are formatted at once, so using i here is fine: i = 0 gives
            // Sounds/drop1 and i = 4 gives Sounds/drop5.
            list.Add(Effect($"Sounds/drop{i + 1}", $"scoop lands ({dropNotes[i]})", () => GameSounds.Plop(hz), 0.1, 0.4));
        }
        return list;
    }

    /// <summary>
    /// Wraps the single path in a one-element array, which selects the overload below.
    /// </summary>
    private static ClipSpec Effect(string path, string description, Func<float[]> render, double min, double max) =>
        Effect([path], description, render, min, max);

    /// <summary>
    /// Needs at least one path, as paths[0] throws on an empty array. The first path is also the
    /// spec's first argument, so order matters: the shared click goes by Sounds/common/mover, yet
    /// both its spellings are mapped to resource paths. ToList does that mapping now, while render
    /// waits for the delegate.
    /// </summary>
    private static ClipSpec Effect(string[] paths, string description, Func<float[]> render, double min, double max) =>
        new(paths[0], description, () => Mixer.Finish(render()), paths.Select(p => ClipPaths.Resource(p)).ToList(), min, max);
}
