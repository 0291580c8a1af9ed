// Codes of the content-delivery errors; failures reach callers as (reason, code).
namespace Vantor.Constant;

public static class ErrorCode
{
    public const int GAME_DOWNLOAD_COMMONERROR = 400;
    public const int GAME_DOWNLOAD_ADRESSABLE_LABELING_FAILURE = 401;
    public const int GAME_DOWNLOAD_ADRESSABLE_NO_KEY = 402;
    public const int GAME_DOWNLOAD_ADRESSABLE_CATALOG = 403;
    public const int GAME_DOWNLOAD_ADRESSABLE_BUNDLE = 404;
    public const int GAME_FRAMEWORK_RESOURCE_NOT_FOUND = 300;
    // The working-game code is a text, not a number.
    public const string GAME_WORKINGGAME_COMMON = "GAMECODE";
    public const int GAME_WRAPPER_NOGAME = 100;
    public const int GAME_WRAPPER_JSON_PARSING_FAILURE = 101;
}
