// Turns a resource path and a language into the asset: the language's copy, else the English copy, else the neutral one.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public static class VTResourceLoader
{
    public const string BundlePrefix = "assets/resources/";
    private const string MissingSuffix = " 이(가) 존재하지 않습니다.";

    /// <summary>The asset of type T for the path in the language (the device's language when none is given), or null.</summary>
    public static T? Load<T>(string path, SystemLanguage? language = null) where T : Asset
    {
        var resources = Runtime.Current.Resources;
        var candidate = CombineResourcePath(path, language);
        var found = resources.Load<T>(candidate);
        if (found != null) return found;
        var plain = PlainPath(path);
        found = resources.Load<T>(plain);
        if (found == null) Log.Info(plain + MissingSuffix);
        return found;
    }

    /// <summary>The same lookup inside a loaded bundle; the existence probe still asks the built-in resources.</summary>
    public static T? LoadFormAssetBundle<T>(IAssetSource? sourceBundle, string path, SystemLanguage? language = null) where T : Asset
    {
        if (sourceBundle == null)
        {
            Log.Error("[Error] " + BundlePrefix + PlainPath(path) + MissingSuffix);
            return null;
        }
        var candidate = CombineResourcePath(path, language);
        var found = sourceBundle.Load<T>(BundlePrefix + candidate);
        if (found != null) return found;
        var plain = BundlePrefix + PlainPath(path);
        found = sourceBundle.Load<T>(plain);
        if (found == null) Log.Error("[Error] " + plain + MissingSuffix);
        return found;
    }

    /// <summary>The language path without an existence test; the plain path when no language is given.</summary>
    public static string GetCombineResourcePath(string path, SystemLanguage? language = null)
    {
        var (dir, name) = Split(path);
        return language is { } lang ? dir + "res-" + VTLanguageManager.GetLanguageCode(lang) + "/" + name : dir + name;
    }

    /// <summary>The language path when anything exists there, else the English path (untested).</summary>
    public static string CombineResourcePath(string path, SystemLanguage? language = null)
    {
        var lang = language ?? VTLanguageManager.SystemLanguage;
        var (dir, name) = Split(path);
        var candidate = dir + "res-" + VTLanguageManager.GetLanguageCode(lang) + "/" + name;
        if (!Runtime.Current.Resources.Exists(candidate))
            candidate = dir + "res-" + VTLanguageManager.GetLanguageCode(SystemLanguage.English) + "/" + name;
        return candidate;
    }

    /// <summary>Splits at the last "/": the folder part keeps its "/", and is empty when there is none. "\" counts as "/".</summary>
    public static (string Directory, string Name) Split(string path)
    {
        var p = (path ?? "").Replace('\\', '/');
        var cut = p.LastIndexOf('/');
        return cut < 0 ? ("", p) : (p[..(cut + 1)], p[(cut + 1)..]);
    }

    private static string PlainPath(string path)
    {
        var (dir, name) = Split(path);
        return dir + name;
    }
}
