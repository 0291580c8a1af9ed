// The talking character's spoken lines, one copy per content language, for its animations to play by name.
using ContentBuilder.Audio.Speech;

namespace ContentBuilder.Audio;

public static class TalkingVoiceCatalog
{
    /// <summary>A little higher and brighter than the keypad's voice: the speaker is a small cartoon friend.</summary>
    public const int Pitch = 75;
    public const double Brighten = 1.12;

    public static string LinePath(string code, string name) => ClipPaths.LanguageCopy($"Sounds/talking/voice/{name}", code);

    public static IReadOnlyList<ClipSpec> All()
    {
        var list = new List<ClipSpec>();
        foreach (var code in ClipPaths.Languages)
        {
            string voice = SpokenWords.Voices[code];
            for (int i = 0; i < SpokenWords.TalkingLineNames.Count; i++)
            {
                string text = SpokenWords.TalkingLines[code][i];
                string path = LinePath(code, SpokenWords.TalkingLineNames[i]);
                list.Add(new ClipSpec(path, $"{code}: \"{text}\"", () => Speaker.Speak(voice, text, Pitch, Brighten),
                    [ClipPaths.Resource(path)], 0.2, 2.5) { NeedsSpeech = true });
            }
        }
        return list;
    }
}
