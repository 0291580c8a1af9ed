// Deep links: validity, route and query pairs, parse errors, and the scene navigation store.
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Builds a VTDeepLinkParser from an address and checks what it leaves in Route, in diQuerys and in
/// its validity state. Each test makes a FrameworkWorld first, since the parser writes to the
/// running engine's log and, when given no address, reads one from the engine's settings. The last
/// test leaves links aside and checks that a scene index lands both in a static dictionary and in
/// the preferences.
/// </summary>
public class DeepLinkTests
{
    [Fact]
    public void OwnSchemeApiLinkWithTwoPairs()
    {
        using var w = new FrameworkWorld();
        var p = new VTDeepLinkParser("chimecall://api?screen=keypad&from=push");
        Assert.True(p.IsVaildAction());
        Assert.Equal("api", p.Route);
        Assert.Equal(new Dictionary<string, string> { ["screen"] = "keypad", ["from"] = "push" }, p.diQuerys);
        p.Action();
        Assert.True(w.Logged("deep link route api"));
        p.SetVaildState(false);
        Assert.False(p.IsVaildAction());
    }

    [Theory]
    [InlineData("chimecall://api", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("not a link", false, 0)]
    [InlineData("chimecall://api?a=1&amp;b=2", true, 2)]
    [InlineData("chimecall://api?a=1%26b=2", true, 2)]
    [InlineData("chimecall://api?a=1&b", true, 1)]
    [InlineData("chimecall://api?a=1&a=2&c=3", true, 1)]
    public void ValidityAndPairs(string? url, bool valid, int pairs)
    {
        using var w = new FrameworkWorld();
        var p = new VTDeepLinkParser(url);
        Assert.Equal(valid, p.IsVaildAction());
        Assert.Equal(pairs, p.diQuerys.Count);
    }

    [Fact]
    public void ParseErrorsAreLoggedAndKeepWhatWasRead()
    {
        using var w = new FrameworkWorld();
        var p = new VTDeepLinkParser("chimecall://api?a=1&a=2");
        Assert.Equal("1", p.diQuerys["a"]);
        Assert.True(w.Logged("deep link query key repeated: a"));
    }

    [Theory]
    [InlineData("https://chime.example/api/?x=1", "api")]
    [InlineData("https://chime.example/other?x=1", "other")]
    [InlineData("chimecall://other/path?x=1", "other")]
    public void RouteIsThePathForWebLinksAndTheHostOtherwise(string url, string route)
    {
        using var w = new FrameworkWorld();
        Assert.Equal(route, new VTDeepLinkParser(url).Route);
    }

    [Fact]
    public void DefaultParserReadsTheOpeningAddress()
    {
        using var w = new FrameworkWorld(["deeplink", "chimecall://api?a=b"]);
        var p = new VTDeepLinkParser();
        Assert.True(p.IsVaildAction());
        Assert.Equal("b", p.diQuerys["a"]);
        // The newest world is the one the parser reads, so the link given to w is not seen even
        // though w is still open.
        using var none = new FrameworkWorld();
        Assert.False(new VTDeepLinkParser().IsVaildAction());
    }

    [Fact]
    public void SceneNavigationStoresTheIndex()
    {
        using var w = new FrameworkWorld();
        VTSceneNavigationContainer.Excute("puzzle", 3);
        Assert.Equal(3, VTSceneNavigationContainer.dicContentsIndex["puzzle"]);
        Assert.Equal(3, w.Runtime.Preferences.GetInt("SceneIndex_puzzle"));
    }
}
