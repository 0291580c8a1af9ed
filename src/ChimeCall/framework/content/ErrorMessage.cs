// Fixed messages of the content-delivery errors, by the same names as their codes.
namespace Vantor.Constant;

/// <summary>
/// DownloadBundle passes one of these as the reason beside the ErrorCode constant of the same name,
/// such as "There is no adressable key" with 402. Spelling and trailing spaces are part of the
/// values.
/// </summary>
public static class ErrorMessage
{
    public const string GAME_DOWNLOAD_COMMONERROR = "Adressable commonError ";
    public const string GAME_DOWNLOAD_ADRESSABLE_LABELING_FAILURE = "Adressable labelng failure";
    public const string GAME_DOWNLOAD_ADRESSABLE_NO_KEY = "There is no adressable key";
    public const string GAME_DOWNLOAD_ADRESSABLE_CATALOG = "Adressable catalog error ";
    public const string GAME_DOWNLOAD_ADRESSABLE_BUNDLE = "Adressable bundle error ";
    public const string GAME_FRAMEWORK_RESOURCE_NOT_FOUND = "There is no game resource";
    /// <summary>
    /// Has no namesake in ErrorCode, and its text equals the next constant's, so the text alone
    /// cannot tell them apart.
    /// </summary>
    public const string GAME_FRAMEWORK_COMMON = "GAMECODE";
    public const string GAME_WORKINGGAME_COMMON = "GAMECODE";
    public const string GAME_WRAPPER_NOGAME = "There is no game in this version";
    public const string GAME_WRAPPER_JSON_PARSING_FAILURE = "Json Parsing failure";
}
