// What the keypad's number page says in each content language: 0 to 9, star, hash, then hello and bye.
namespace ContentBuilder.Audio.Speech;

public static class SpokenWords
{
    /// <summary>File-name stems of the number folder, by key index (12 is hello, 13 is bye).</summary>
    public static readonly IReadOnlyList<string> Names =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "star", "hash", "hello", "bye"];

    public const int Hello = 12;
    public const int Bye = 13;

    /// <summary>The words, per language code, in the order of <see cref="Names"/>.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> Words = new Dictionary<string, IReadOnlyList<string>>
    {
        ["ko"] = ["영", "일", "이", "삼", "사", "오", "육", "칠", "팔", "구", "별표", "샵", "안녕하세요!", "안녕히 계세요!"],
        ["en"] = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "star", "hash", "Hello!", "Bye-bye!"],
        ["zh"] = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九", "星号", "井号", "你好！", "再见！"],
        ["es"] = ["cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve", "asterisco", "almohadilla", "¡Hola!", "¡Adiós!"],
        ["pt"] = ["zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove", "asterisco", "jogo da velha", "Olá!", "Tchau!"],
    };

    /// <summary>
    /// Short lines of the talking character, per language, for its animations' language-specific
    /// clip lists: the file name (the clip's name) is the same in every language.
    /// </summary>
    public static readonly IReadOnlyList<string> TalkingLineNames = ["hello", "hungry", "yummy", "tickles", "lets_dance"];

    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> TalkingLines = new Dictionary<string, IReadOnlyList<string>>
    {
        ["ko"] = ["안녕!", "배고파요!", "냠냠, 맛있다!", "간지러워!", "같이 춤추자!"],
        ["en"] = ["Hi there!", "I'm hungry!", "Yummy!", "That tickles!", "Let's dance!"],
        ["zh"] = ["你好！", "我饿了！", "真好吃！", "好痒啊！", "一起跳舞吧！"],
        ["es"] = ["¡Hola!", "¡Tengo hambre!", "¡Qué rico!", "¡Me haces cosquillas!", "¡A bailar!"],
        ["pt"] = ["Oi!", "Estou com fome!", "Que delícia!", "Que cócegas!", "Vamos dançar!"],
    };

    /// <summary>
    /// The espeak-ng voice of each language, with a female variant. Mandarin uses the pinyin voice:
    /// it reads Chinese characters correctly, where the plain "cmn" voice mixes in English.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Voices = new Dictionary<string, string>
    {
        ["ko"] = "ko+f3",
        ["en"] = "en-us+f3",
        ["zh"] = "cmn-latn-pinyin+f3",
        ["es"] = "es+f3",
        ["pt"] = "pt-br+f3",
    };
}
