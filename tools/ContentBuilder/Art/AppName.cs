// The app's name as it is written in each content language, for pictures that show it.
namespace ContentBuilder.Art;

public static class AppName
{
    public static readonly IReadOnlyList<string> Languages = ["ko", "en", "zh", "es", "pt"];

    public static string In(string language) => language switch
    {
        "ko" => "차임콜",
        "zh" => "叮咚电话",
        _ => "ChimeCall",
    };
}
