// Reads the address the app was opened with into a route and its query values.
using System.Net;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class VTDeepLinkParser
{
    public const string ApiRoute = "api";

    public readonly Dictionary<string, string> diQuerys = new(StringComparer.Ordinal);
    public Uri? deepLinkURI;
    public bool isRecivedDynamicLink;
    public bool isVaildAction;

    /// <summary>Parses the address the app was opened with.</summary>
    public VTDeepLinkParser() : this(VTApplication.Instance.application.GetDeeplinkURL()) { }

    /// <summary>Parses the given address.</summary>
    public VTDeepLinkParser(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            isVaildAction = false;
            return;
        }
        var decoded = Uri.UnescapeDataString(WebUtility.HtmlDecode(url));
        if (!Uri.TryCreate(decoded, UriKind.Absolute, out deepLinkURI))
        {
            // Not an address at all: nothing to act on.
            Log.Error("[Error] deep link is not an address: " + decoded);
            isVaildAction = false;
            return;
        }
        isVaildAction = true;
        ParseQuery(deepLinkURI.Query);
    }

    private void ParseQuery(string query)
    {
        if (string.IsNullOrEmpty(query))
        {
            isVaildAction = false;
            return;
        }
        var pieces = query.Replace("?", "", StringComparison.Ordinal).Split('&', '%');
        foreach (var piece in pieces)
        {
            var parts = piece.Split('=');
            if (parts.Length < 2)
            {
                Log.Error("[Error] deep link query piece without '=': " + piece);
                return;
            }
            if (!diQuerys.TryAdd(parts[0], parts[1]))
            {
                Log.Error("[Error] deep link query key repeated: " + parts[0]);
                return;
            }
        }
    }

    public bool IsVaildAction() => isVaildAction;

    public void SetVaildState(bool state) => isVaildAction = state;

    /// <summary>The route of the link: the path for web addresses, else the host, without "/".</summary>
    public string Route
    {
        get
        {
            if (deepLinkURI == null) return "";
            var route = deepLinkURI.Scheme.Contains("http", StringComparison.Ordinal) || isRecivedDynamicLink ? deepLinkURI.AbsolutePath : deepLinkURI.Host;
            return route.Replace("/", "", StringComparison.Ordinal);
        }
    }

    /// <summary>Carries out the link; "api" is known and needs nothing in this app, other routes are ignored.</summary>
    public void Action()
    {
        if (!isVaildAction) return;
        var route = Route;
        if (route == ApiRoute) Log.Info("[Debug] deep link route api");
        else Log.Info("[Debug] deep link route ignored: " + route);
    }
}
