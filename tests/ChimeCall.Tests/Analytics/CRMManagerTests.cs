// The promotion area and icon with the remote value from the real server: which button shows, and what a tap opens and reports.
using ChimeCall.Framework.Analytics;
using Engine;

namespace ChimeCall.Tests.Analytics;

/// <summary>
/// Checks which promotion button the manager activates for a remote value, and what swiping that
/// button opens and reports. Each test stores a value on its own server, starts a run, waits for
/// the fetch to end and only then builds the area, so the value is there before the manager's first
/// frames. The children are made from the manager's own name list, so an expected index is a
/// position in that list.
/// </summary>
public sealed class CRMManagerTests : IDisposable
{
    private readonly EventServer server = new();
    private readonly DataFolder data = new();

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    /// <summary>A stand-in of the home screen's promotion area: ten inactive buttons under the area's manager.</summary>
    private static CRMManager MakeArea()
    {
        var area = new GameObject("PromoArea");
        var crm = area.AddComponent<CRMManager>();
        foreach (var name in crm.promoNames)
        {
            var child = new GameObject(name, area);
            // Switched off before the button component goes on, so a child found active later was
            // activated by the manager.
            child.SetActive(false);
            child.AddComponent<PromoAppBtn>();
        }
        return crm;
    }

    private AnalyticsWorld WithRemoteValue(string valueJson)
    {
        // The value goes in as raw JSON: a string row brings its own quotes, and a row can also be
        // an object.
        server.SetConfig($$"""{"vela_crm_value": {{valueJson}}}""");
        var run = new AnalyticsWorld(server.BaseUrl, data.Path);
        VTAnalyticsManager.InitRuntime();
        run.Until(() => run.Logged("FetchAsync::IsCompleted:True"));
        return run;
    }

    [Theory]
    [InlineData("\"crm#promo_c_tunes#https://example.com/tunes\"", 2, "promo_c_tunes", "https://example.com/tunes")]
    [InlineData("\"crm#Promo_C_BIG#https://example.com/big\"", 2, "promo_c_big", "https://example.com/big")]
    [InlineData("\"crm#promo_j#chimetunes://open#more\"", 9, "promo_j", "chimetunes://open")]
    [InlineData("\"crm#promo_x#https://example.com/x\"", 0, "promo_x", "https://example.com/x")]
    [InlineData("\"crm#promo_c\"", -1, "", "")]
    [InlineData("\"no separator\"", -1, "", "")]
    [InlineData("{\"a\": \"x#promo_c#y\"}", -1, "", "")]
    public void TheRemoteValuePicksTheButtonToShow(string valueJson, int shown, string name, string link)
    {
        using var run = WithRemoteValue(valueJson);
        var crm = MakeArea();
        Assert.Same(crm, CRMManager.instance);
        run.World.Frames(2);

        var active = crm.GameObject.Children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i).ToList();
        Assert.Equal(shown < 0 ? [] : [shown], active);
        Assert.Equal(name, crm.btn_name);
        Assert.Equal(link, crm.btn_link);
    }

    [Fact]
    public void TheIconOpensTheLinkAndReportsOnlyAfterAGrownUpSaysYes()
    {
        using var run = WithRemoteValue("\"crm#promo_c_tunes#https://example.com/tunes\"");
        var crm = MakeArea();
        run.World.Frames(2);
        var icon = crm.GameObject.GetChild(2).GetComponent<PromoAppBtn>()!;
        var opened = new List<string>();
        icon.openUrl = url => { opened.Add(url); return true; };

        icon.Swipe(true); // no gate: ignored
        icon.grownUpGate = answer => answer(false);
        icon.Swipe(true);
        // Gives a wrongly sent event time to arrive; checking at once could pass too early.
        run.World.Seconds(0.5);
        Assert.Empty(opened);
        Assert.Empty(server.Analytics());
        Assert.True(run.Logged("[Error] PromoAppBtn: no grown-up gate"));

        icon.grownUpGate = answer => answer(true);
        icon.Swipe(true);
        Assert.Equal(["https://example.com/tunes"], opened);
        run.Until(() => server.Analytics().Count == 1);
        var row = server.Analytics()[0];
        Assert.Equal("main_click", row["name"]!.GetValue<string>());
        Assert.Equal("main_promo_c_tunesbtn", row["params"]!["main_name"]!["value"]!.GetValue<string>());
    }
}
