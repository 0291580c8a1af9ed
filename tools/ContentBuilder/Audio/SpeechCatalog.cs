// The keypad's spoken number folders, one per content language, packed into the "keypad" bundle.
using ContentBuilder.Audio.Speech;

namespace ContentBuilder.Audio;

public static class SpeechCatalog
{
    /// <summary>The resource folder of a language's number clips, e.g. Sounds/keypad/res-ko/number.</summary>
    public static string NumberFolder(string code) => ClipPaths.LanguageCopy("Sounds/keypad/number", code);

    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>();
        foreach (var code in ClipPaths.Languages)
        {
            var words = SpokenWords.Words[code];
            string voice = SpokenWords.Voices[code];
            for (int i = 0; i < SpokenWords.Names.Count; i++)
            {
                string text = words[i];
                string path = $"{NumberFolder(code)}/{i:00}_{SpokenWords.Names[i]}";
                list.Add(new ClipSpec(path, $"{code}: \"{text}\"", () => Speaker.Speak(voice, text),
                    [ClipPaths.KeypadBundle(path)], 0.15, 2.0) { NeedsSpeech = true });
            }
        }
        return list;
    }
}
