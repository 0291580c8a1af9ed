// The analytics service and remote configuration against the real server: start-up check, typed parameters, screen views, Amazon builds and typed reads.
using System.Text.Json.Nodes;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.Analytics;

/// <summary>
/// Runs the analytics manager and the remote configuration against a real server and reads back
/// what was stored. A test starts a run, calls InitRuntime and then waits on a visible sign, either
/// serviceApp being set or a log line, because start-up and posts finish in the background while
/// frames run. Events are checked through the server's query view, and remote values through the
/// typed getters. Each test has its own server and data folder, so row counts are exact.
/// </summary>
public sealed class VTAnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// The whole status text, so a wait on it ends only on a successful fetch; a faulted one also
    /// logs IsCompleted:True.
    /// </summary>
    private const string FetchedOk = "FetchAsync::IsCompleted:True IsCanceled:False IsFaulted:False Status:RanToCompletion";
    private readonly EventServer server = new();
    private readonly DataFolder data = new();

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    private static JsonObject Params(JsonObject row) => row["params"]!.AsObject();
    /// <summary>
    /// The value is returned as JSON text, which keeps the quotes of a string: the text x reads as
    /// "\"x\"" and the number 7 as "7".
    /// </summary>
    private static (string Type, string Value) P(JsonObject row, string name) =>
        (row["params"]![name]!["type"]!.GetValue<string>(), row["params"]![name]!["value"]!.ToJsonString());

    /// <summary>
    /// The server address can be replaced for runs that must not reach the service; null means this
    /// test's own server.
    /// </summary>
    private AnalyticsWorld Started(string? server = null)
    {
        var run = new AnalyticsWorld(server ?? this.server.BaseUrl, data.Path);
        VTAnalyticsManager.InitRuntime();
        return run;
    }

    [Fact]
    public void ParametersKeepTheirKindsAndScreenViewsAndCountsArrive()
    {
        using var run = Started();
        // Logged before the start-up check has answered: delivered once the service is ready.
        VTAnalyticsManager.SendEventLog("typed", new Dictionary<string, object?>
        {
            ["i"] = 7, ["f"] = 2.5f, ["d"] = 2.0, ["s"] = "x", ["l"] = long.MaxValue, ["u8"] = (byte)3,
            ["dec"] = 4.9m, ["big"] = ulong.MaxValue, ["flag"] = true,
        });
        // A screen view and the events after it are sent with the service ready, so the test
        // covers both the waiting and the direct path.
        run.Until(() => VTAnalyticsManager.serviceApp != null);
        VTAnalyticsManager.SetScreenView("main");
        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", "main_KeyPad");
        ChimeCallLogSender.SendAnalyticsLogAverage("average", "icecream_scoop", 7);
        ChimeCallLogSender.SendAnalyticsLogAverage("average", "icecream_scoop", 7.5f);
        VTAnalyticsManager.SendEventLog("bare");
        // Six events: typed, screen_view, main_click, icecream_scoop twice, and bare.
        run.Until(() => server.Analytics().Count == 6);

        // ToDictionary throws on a repeated key, and icecream_scoop arrives twice, so its key gets
        // the row id added. The other names occur once and stay plain.
        var rows = server.Analytics().ToDictionary(r => r["name"]!.GetValue<string>() + (r["name"]!.GetValue<string>() == "icecream_scoop" ? r["id"]!.ToString() : ""));
        var typed = rows["typed"];
        Assert.Equal(("int", "7"), P(typed, "i"));
        Assert.Equal(("double", "2.5"), P(typed, "f"));
        Assert.Equal("double", P(typed, "d").Type);
        // Compared as a number, because 2.0 may be written as 2 or 2.0 in JSON.
        Assert.Equal(2.0, typed["params"]!["d"]!["value"]!.GetValue<double>());
        Assert.Equal(("text", "\"x\""), P(typed, "s"));
        Assert.Equal(("int", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)), P(typed, "l"));
        Assert.Equal(("int", "3"), P(typed, "u8"));
        // A decimal is sent as a whole number with the fraction cut: 4.9 becomes 4.
        Assert.Equal(("int", "4"), P(typed, "dec"));
        // ulong.MaxValue does not fit a signed 64-bit integer and arrives as long.MaxValue instead
        // of wrapping to a negative number.
        Assert.Equal(("int", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)), P(typed, "big"));
        // A bool is sent as its .NET text, with a capital T, and not as a number.
        Assert.Equal(("text", "\"True\""), P(typed, "flag"));
        Assert.Equal(InstallIdentifier.Get(), typed["instance_id"]!.GetValue<string>());

        Assert.Equal(("text", "\"main\""), P(rows["screen_view"], "screen_name"));
        Assert.Equal(("text", "\"main_KeyPad\""), P(rows["main_click"], "main_name"));
        // The two scoops may be stored in either order, so the pairs are sorted; "double" comes
        // before "int". The int 7 and the float 7.5 keep separate kinds under the same parameter
        // name.
        var scoops = server.Analytics().Where(r => r["name"]!.GetValue<string>() == "icecream_scoop").Select(r => P(r, "average")).Order().ToList();
        Assert.Equal([("double", "7.5"), ("int", "7")], scoops);
        Assert.Empty(Params(rows["bare"]));
        Assert.True(run.Logged(ChimeCallLogSender.SuccessLine));
    }

    [Fact]
    public void AnAmazonBuildSendsNothingToTheAnalyticsService()
    {
        using var run = Started();
        // The service must be ready first; otherwise the silence could come from start-up and not
        // from the Amazon setting.
        run.Until(() => VTAnalyticsManager.serviceApp != null);
        VTSettingAppInfomation.SetInstance(run.Runtime, new VTProjectAppSettings { AndroidPlatform = AndroidPlatform.Amazon });
        VTAnalyticsManager.SetScreenView("main");
        VTAnalyticsManager.SendEventLog("main_click", new Dictionary<string, object?> { ["main_name"] = "main_Call" });
        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", "main_Call");

        // A marker sent once the build is a Google one again is the only event that arrives.
        VTSettingAppInfomation.SetInstance(run.Runtime, new VTProjectAppSettings { AndroidPlatform = AndroidPlatform.Google });
        VTAnalyticsManager.SetScreenView("keypad");
        // The marker alone is not enough: an event sent earlier could still be on its way, so the
        // wait also needs no pending posts before the single row is checked.
        run.Until(() => server.Analytics().Count > 0 && VTAnalyticsManager.serviceApp!.PendingPosts == 0);
        var row = Assert.Single(server.Analytics());
        Assert.Equal(("text", "\"keypad\""), P(row, "screen_name"));
    }

    /// <summary>
    /// Each row pairs a label with a fault rule for the status check. A null rule means that no
    /// fault is set and the run is given an address where nothing listens.
    /// </summary>
    public static TheoryData<string, object?> Unavailable => new()
    {
        { "status 503", new { pattern = "/analytics/status", status = 503 } },
        { "dropped connection", new { pattern = "/analytics/status", dropConnection = true } },
        { "not reachable", null },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void WithoutTheServiceTheAppGoesOnWithNoAnalyticsAndNoRemoteValues(string situation, object? fault)
    {
        // Real values are stored on purpose, so the empty text and the 0 read at the end show that
        // they were not fetched, not that there were none.
        server.SetConfig("""{"vela_crm_value": "crm#promo_a#https://example.com", "count": 3}""");
        if (fault != null) server.AddFault(fault);
        using var run = Started(fault == null ? EventServer.Unreachable : null);
        VTAnalyticsManager.SendEventLog("early");
        run.Until(() => run.Logged("[Error] Could not resolve all analytics dependencies"));
        VTAnalyticsManager.SetScreenView("main");
        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", "main_Call");
        // Time for a stray event or fetch to show up before the checks for absence.
        run.World.Seconds(1);

        Assert.Null(VTAnalyticsManager.serviceApp);
        Assert.Empty(server.Analytics());
        // No fetch line at all, not even a faulted one: the fetch is not started when the status
        // check fails. The label is printed if the check fails, to tell the rows apart.
        Assert.False(run.Logged("FetchAsync::"), situation);
        Assert.Equal("", VTRemoteConfigManager.GetStringValue(VTRemoteConfigKey.CRM_VALUE));
        Assert.Equal(0, VTRemoteConfigManager.GetIntValue("count"));
    }

    [Fact]
    public void RemoteValuesAreFetchedActivatedAndReadByType()
    {
        server.SetConfig("""
            {"vela_crm_value": "crm#promo_c_tunes#https://example.com/tunes", "count": 12, "count_text": "34", "ratio": 2.5,
             "flag": true, "flag_text": "false", "word": "maybe", "nested": {"a": 1}, "list": [1, 2]}
            """);
        using var run = Started();
        // Before the first activation the service holds no remote value.
        Assert.Equal("", VTRemoteConfigManager.GetStringValue(VTRemoteConfigKey.CRM_VALUE));
        run.Until(() => run.Logged(FetchedOk));

        Assert.Equal("crm#promo_c_tunes#https://example.com/tunes", VTRemoteConfigManager.GetStringValue(VTRemoteConfigKey.CRM_VALUE));
        // Conversions go both ways: the number 12 reads as an int and as the text "12", and the
        // text "34" reads as the int 34.
        Assert.Equal(12, VTRemoteConfigManager.GetIntValue("count"));
        Assert.Equal(34, VTRemoteConfigManager.GetIntValue("count_text"));
        Assert.Equal("12", VTRemoteConfigManager.GetStringValue("count"));
        Assert.True(VTRemoteConfigManager.GetBooleanValue("flag"));
        Assert.False(VTRemoteConfigManager.GetBooleanValue("flag_text"));
        // Values that cannot be read as the asked type: 0, false, or the error's message as the text.
        Assert.Equal(0, VTRemoteConfigManager.GetIntValue("ratio"));
        Assert.Equal(0, VTRemoteConfigManager.GetIntValue("word"));
        Assert.False(VTRemoteConfigManager.GetBooleanValue("word"));
        Assert.Equal("the remote value 'nested' cannot be read as text", VTRemoteConfigManager.GetStringValue("nested"));
        Assert.Equal("the remote value 'list' cannot be read as text", VTRemoteConfigManager.GetStringValue("list"));
        Assert.Equal("", VTRemoteConfigManager.GetStringValue("absent"));

        // A failed fetch is logged as faulted and still activates: the values held stay; a good one replaces them.
        server.AddFault(new { pattern = "/analytics/config", status = 500, times = 1 });
        var failed = VTRemoteConfigManager.FetchDataAsync();
        // Frames run during the wait; blocking this thread could hold up continuations that have
        // to resume on it.
        run.Until(() => failed.IsCompleted);
        Assert.True(run.Logged("FetchAsync::IsCompleted:True IsCanceled:False IsFaulted:True Status:Faulted"));
        Assert.Equal(12, VTRemoteConfigManager.GetIntValue("count"));
        server.SetConfig("""{"count": 13}""");
        var again = VTRemoteConfigManager.FetchDataAsync();
        run.Until(() => again.IsCompleted);
        Assert.Equal(13, VTRemoteConfigManager.GetIntValue("count"));
    }
}
