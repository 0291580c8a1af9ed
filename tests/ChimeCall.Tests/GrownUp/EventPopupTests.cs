// Event popups: the conditions, which popup shows and how often, the answers, the history file, and the picture popup from the real content server.
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Framework.Popups;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Tests.Support;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Follows an event from the published list to a popup, its answer and the stored history. Publish
/// fills the static list in VTPatchDataContainer, and Open runs a new VTEventPopupModule with a
/// fixed clock, so a test moves through time by opening again at a later moment. An answer, given
/// on the native alert or on the picture popup, updates the history file, which decides what the
/// next opening may show. Tests that need pictures, links or logged events add a LiveServer and run
/// frames until its answers arrive.
/// </summary>
public sealed class EventPopupTests
{
    /// <summary>
    /// A fixed moment inside the default window of Event, which spans the year 2026. The times
    /// given to Open are offsets from it, so results do not depend on the day the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 10, 0, 0);

    /// <summary>
    /// Builds a description that is valid by default for an English user. The extra text is raw
    /// JSON placed after the dialog, so it must start with a comma and may add new keys such as
    /// "condition"; a key that is already there would appear twice, so tests replace those on the
    /// finished object.
    /// </summary>
    private static JsonObject Event(string id, string extra = "", string type = "times", int value = 2, string dialog = """{"type":"alert","title":"T","message":"M","ok_btn":"Go","close_btn":""}""") =>
        (JsonObject)JsonNode.Parse($$"""
            {"event_id":"{{id}}","start_date":"20260101000000","end_date":"20261231235959","url":"","language":["en","ko"],
             "expose":{"type":"{{type}}","value":{{value}}},"dialog":{{dialog}}{{extra}}}
            """)!;

    /// <summary>
    /// Replaces the whole list rather than adding to it. The order given matters, because the first
    /// valid event is the one shown.
    /// </summary>
    private static void Publish(params JsonObject[] events) => VTPatchDataContainer.joEventListData = events;

    /// <summary>
    /// The clock returns the same moment however late the popup is answered. As the module is new
    /// at each call, what an earlier opening showed can reach it only through the history kept
    /// outside the module.
    /// </summary>
    private static VTEventPopupModule Open(DateTime now)
    {
        var module = new VTEventPopupModule { clock = () => now };
        module.ShowPopup();
        return module;
    }

    /// <summary>
    /// The newest alert, or null when none is up. Exists is asked first so that reading this does
    /// not touch Instance when there is no overlay.
    /// </summary>
    private static NativePopupOverlay.AlertView? Alert => NativePopupOverlay.Exists ? NativePopupOverlay.Instance.Alerts.LastOrDefault() : null;

    /// <summary>
    /// Reads the file from disk at each call, so it shows what was really written. It throws when
    /// there is no file, so call it after an answer has been given.
    /// </summary>
    private static JsonArray HistoryFile() =>
        JsonNode.Parse(File.ReadAllText(VTEventPopupHistoryFileManager.FilePath))!["event_history"]!.AsArray();

    /// <summary>
    /// Adds --test-mode, which keeps the two-hour wait after the first start out of the way. The
    /// test of that wait builds a plain GateWorld instead.
    /// </summary>
    private static GateWorld World(params string[] extra) => new(extra: ["--test-mode", .. extra]);

    /// <summary>
    /// Each row holds a reason, the JSON that changes the default event, and the expected result
    /// for a user in US with language en at Now. The window includes its start but not its end:
    /// 20260504100000 is Now itself, valid as start_date and too late as end_date.
    /// </summary>
    public static TheoryData<string, string, bool> Conditions => new()
    {
        { "the window holds now", "", true },
        { "end_date equal to now", ""","end_date":"20260504100000" """, false },
        { "start_date equal to now", ""","start_date":"20260504100000" """, true },
        { "start_date after now", ""","start_date":"20260504100001" """, false },
        { "no end_date", ""","end_date":null """, false },
        { "an unreadable start counts as the earliest moment", ""","start_date":"tomorrow" """, true },
        { "a language with a region", ""","language":["fr","en-GB"] """, true },
        { "no matching language", ""","language":["fr","ja"] """, false },
        { "an empty language list", ""","language":[] """, false },
        { "a language entry too short to read", ""","language":["e"] """, true },
        { "allowed country", ""","condition":{"allowed_country":["US"]} """, true },
        { "allowed country wins over restricted", ""","condition":{"allowed_country":["US"],"restricted_country":["US"]} """, true },
        { "not an allowed country", ""","condition":{"allowed_country":["KR"]} """, false },
        { "restricted country", ""","condition":{"restricted_country":["US"]} """, false },
        { "paid both", ""","condition":{"paid":"both"} """, true },
        { "free only", ""","condition":{"paid":"free"} """, false },
        { "installed asked of an app that is there", ""","condition":{"installed":"intalled","check_scheme":"chimetest://"} """, true },
        { "not installed asked of an app that is there", ""","condition":{"installed":"not","check_scheme":"chimetest://"} """, false },
        { "not installed, and it is not", ""","condition":{"installed":"not","check_scheme":"nothere://"} """, true },
        { "another installed value never blocks", ""","condition":{"installed":"maybe","check_scheme":"nothere://"} """, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Conditions_decide_whether_an_event_may_show(string why, string extra, bool valid)
    {
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed");
        // Registers chimetest as a scheme an installed app handles, so the rows can ask for one
        // that is there and one, nothere, that is not.
        using var registry = new PrivateSchemeRegistry("chimetest");
        using var g = World();
        registry.Use(g.Runtime);
        var description = Event("e1");
        // Drops the leading comma and wraps the rest in braces, so each property overwrites the
        // default of that name; an empty text gives {} and changes nothing. A null value is stored
        // as null, not removed. The clone is needed because a JsonNode can have only one parent.
        foreach (var (key, value) in JsonNode.Parse("{" + extra.TrimStart(',') + "}")!.AsObject().ToList())
            description[key] = value?.DeepClone();
        var checker = new VTEventPopupConditionChecker(new VTEventPopupInfo(description), new VTEventPopupUserData(Now, "US", "en"));
        Assert.True(valid == checker.IsValidShow(), why);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(-3, true)]
    public void Outside_test_builds_events_wait_two_hours_after_the_very_first_start(int hoursAgo, bool valid)
    {
        using var g = new GateWorld();
        // The first start is stored as yyyyMMddHHmmss text: three hours before Now is
        // 20260504070000, past the two-hour wait, while one hour before, 20260504090000, is still
        // inside it.
        g.Runtime.Preferences.SetString(VTApplication.FirstOpenTimeKey, Now.AddHours(hoursAgo).ToString("yyyyMMddHHmmss"));
        var checker = new VTEventPopupConditionChecker(new VTEventPopupInfo(Event("e1")), new VTEventPopupUserData(Now, "US", "en"));
        Assert.Equal(valid, checker.IsValidShow());
    }

    [Fact]
    public void Only_the_first_valid_event_shows_and_the_next_waits_for_the_next_opening()
    {
        using var g = World();
        // Both events are valid at once, so the list order alone decides. The second dialog leaves
        // out its button texts to bring up the default OK and Cancel.
        Publish(Event("first", type: "until_ok", value: 1), Event("second", type: "until_ok", value: 1, dialog: """{"type":"alert","title":"Second","message":"M"}"""));
        Open(Now);
        Assert.Equal("T", Alert!.Title);
        Assert.Single(NativePopupOverlay.Instance.Alerts);
        // An empty close text counts as missing: the alert's own cancel text.
        Assert.Equal(("Go", "Cancel"), (Alert.OkText, Alert.CancelText));
        Alert.Ok();

        Open(Now.AddMinutes(5));
        Assert.Equal("Second", Alert!.Title);
        Assert.Equal(("OK", "Cancel"), (Alert.OkText, Alert.CancelText));
        Alert.Cancel();
        // Nothing is left to show: "first" ended with its OK, and "second" was cancelled five
        // minutes ago, inside its hour of waiting.
        Open(Now.AddMinutes(10));
        Assert.Null(Alert);
    }

    [Fact]
    public void A_times_event_shows_at_most_its_value_at_least_an_hour_apart()
    {
        using var g = World();
        Publish(Event("twice", type: "times", value: 2));
        var shown = new List<int>();
        // Minute 0 shows and leaves one showing, 30 is inside the hour, 61 shows and uses up the
        // last, so 200 and 400 find none left however long the gap.
        foreach (var minutes in new[] { 0, 30, 61, 200, 400 })
        {
            Open(Now.AddMinutes(minutes));
            if (Alert is not { } alert) continue;
            shown.Add(minutes);
            alert.Cancel();
        }
        Assert.Equal([0, 61], shown);
        // Single also proves that the second showing rewrote the record for this id instead of
        // adding another.
        var record = HistoryFile().Single()!;
        Assert.Equal(("twice", 0), (record["event_id"]!.GetValue<string>(), record["expose_value"]!.GetValue<int>()));
    }

    [Fact]
    public void An_until_ok_event_comes_back_an_hour_after_close_and_never_after_ok_and_a_period_event_every_three_hours()
    {
        using var g = World();
        Publish(Event("untilok", type: "until_ok", value: 1));
        Open(Now);
        Alert!.Cancel();
        // The pair 59 and 60 minutes pins the limit: the event is due again at exactly one hour.
        Open(Now.AddMinutes(59));
        Assert.Null(Alert);
        Open(Now.AddMinutes(60));
        Alert!.Ok();
        Open(Now.AddDays(3));
        Assert.Null(Alert);

        // A period event ignores both things that end the others: its value is 0 and it is
        // answered with OK, yet it returns. The limit is again inclusive, as 2.9 hours is too
        // early and exactly 3 is enough.
        Publish(Event("period", type: "period", value: 0));
        Open(Now);
        Alert!.Ok();
        Open(Now.AddHours(2.9));
        Assert.Null(Alert);
        Open(Now.AddHours(3));
        Assert.NotNull(Alert);
    }

    [Fact]
    public void A_broken_description_stops_the_sorting_but_those_before_it_still_count()
    {
        using var g = World();
        var broken = Event("x");
        // Without event_id the middle entry cannot be read. Sorting stops there, so "after" is
        // left out although it is valid itself, while "before" is kept and still shown.
        broken.Remove("event_id");
        Publish(Event("before", type: "until_ok"), broken, Event("after", type: "until_ok"));
        var module = Open(Now);
        Assert.Equal(["before"], module.lstEventPopup.Select(VTEventPopupInfo.IdOf));
        Assert.Empty(module.lstPromoEventPopup);
        Assert.True(g.World.Runtime.Log.Contains("Parsing json error : "));
        Assert.Equal("T", Alert!.Title);
    }

    [Fact]
    public void An_event_held_back_by_another_keeps_its_stored_count()
    {
        using var g = World();
        // Cancelling the first of two showings stores a count of 1 for "b", the number that must
        // survive below.
        Publish(Event("b", type: "times", value: 2));
        Open(Now);
        Alert!.Cancel();
        // A later run (which starts with nothing to write) gets a new event first in the list; "b" is valid again but waits behind it.
        VTEventPopupHistoryFileManager.diSaveHistory.Clear();
        Publish(Event("a", type: "until_ok", value: 1), Event("b", type: "times", value: 2));
        Open(Now.AddHours(2));
        Assert.Equal("T", Alert!.Title);
        Alert.Ok();
        // Answering "a" writes the file again, and the record of "b" must be carried over
        // unchanged although "b" was valid and not shown. ToDictionary would throw if an id were
        // recorded twice.
        var records = HistoryFile().ToDictionary(r => r!["event_id"]!.GetValue<string>(), r => r!["expose_value"]!.GetValue<int>());
        Assert.Equal(1, records["b"]);
        // "a" has ended with OK, so "b" gets its turn and spends its last showing. Two hours later
        // its waiting time is over, but its count is 0.
        Open(Now.AddHours(3));
        Alert!.Cancel();
        Open(Now.AddHours(5));
        Assert.Null(Alert);
    }

    [Fact]
    public void A_missing_or_broken_history_file_counts_as_empty()
    {
        using var g = World();
        Directory.CreateDirectory(Path.GetDirectoryName(VTEventPopupHistoryFileManager.FilePath)!);
        // The closing brace is missing, so none of the file counts. Had the record for "twice"
        // been used, its next_time in 2099 would have held the event back.
        File.WriteAllText(VTEventPopupHistoryFileManager.FilePath, """{"event_history":[{"event_id":"twice","next_time":"20991231000000"},{"event_id":"ok","next_time":"20260101000000","expose_value":1}]""");
        Publish(Event("twice"));
        Open(Now);
        Assert.NotNull(Alert);
        // Now the JSON is whole, but the record for "twice" has no expose_value. That record is
        // logged and skipped, and reading goes on to "ok", unlike the event list, where a broken
        // entry ends the sorting.
        File.WriteAllText(VTEventPopupHistoryFileManager.FilePath, """{"event_history":[{"event_id":"twice","next_time":"20991231000000"},{"event_id":"ok","next_time":"20260101000000","expose_value":1}]}""");
        VTEventPopupHistoryFileManager.ReadEventHistoryFile();
        Assert.True(g.World.Runtime.Log.Contains("Make event history exception : "));
        Assert.Equal(["ok"], VTEventPopupHistoryFileManager.diReadHistory.Keys);
    }

    [Fact]
    public void Ok_follows_the_address_a_link_into_the_app_goes_to_its_handler_and_an_installed_app_opens_instead_of_the_page()
    {
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed");
        using var server = new LiveServer();
        // Registering http as well lets the registry record web addresses that are opened, so the
        // test can compare them.
        using var registry = new PrivateSchemeRegistry("http", "chimetest");
        using var g = World("--server", server.BaseUrl);
        registry.Use(g.Runtime);
        var own = new List<string>();
        // Takes the place of the app's handler for its own links, so the address is collected here
        // instead of being acted on.
        VTEventPopupAction.selfURLSchemeAction = own.Add;

        var inApp = Event("inapp", type: "until_ok");
        inApp["url"] = "chimecall://api?from=event&x=1";
        var web = Event("web", type: "until_ok");
        web["url"] = server.BaseUrl + "/popups/welcome.html";
        // The page address is there to be passed over: chimetest counts as installed and
        // run_installed_app is set, so the scheme address opens instead.
        var app = Event("app", type: "until_ok", extra: ""","condition":{"run_installed_app":true,"check_scheme":"chimetest://open"}""");
        app["url"] = "https://example.invalid/page";
        Publish(inApp, web, app);

        // The three openings share one moment. OK ends an until_ok event for good, so each opening
        // moves on to the next in the list.
        Open(Now);
        Alert!.Ok();
        Assert.Equal(["chimecall://api?from=event&x=1"], own);
        Open(Now);
        Alert!.Ok();
        Open(Now);
        Alert!.Ok();
        Assert.Equal([server.BaseUrl + "/popups/welcome.html", "chimetest://open"], registry.Opened(2));

        // The log events reach the server while frames run, hence the waiting. Two carry a type,
        // url and scheme, as the link into the app logs none of this kind; the general event comes
        // for all three.
        Assert.True(g.World.RunUntil(() => server.LoggedEvents("patcher_event_ok").Count == 2, 20));
        Assert.Equal(["url", "scheme"], server.LoggedEvents("patcher_event_ok").Select(e => e["type"]!.GetValue<string>()));
        Assert.True(g.World.RunUntil(() => server.LoggedEvents("patcher_event").Count == 3, 20));
        Assert.All(server.LoggedEvents("patcher_event"), e => Assert.Equal("ok", e["button"]!.GetValue<string>()));
    }

    private static string PictureUrl(LiveServer server) => server.BaseUrl + "/popups/welcome.png";

    /// <summary>
    /// The rectangles are x, y, width and height in picture units, counted from the top left. The
    /// default close area ends at 466 + 104 = 570, inside the width of 580.
    /// </summary>
    private static JsonObject ImageEvent(string url, string okRect = "[0, 0, 100, 50]", string closeRect = "[466, 10, 104, 104]") =>
        Event("picture", type: "until_ok", value: 1, dialog: $$"""{"type":"image","image":{"url":"{{url}}"},"ok_rect":{{okRect}},"close_rect":{{closeRect}}}""");

    [Fact]
    public void A_picture_popup_from_the_server_measures_its_tap_areas_from_the_top_left_and_answers_by_them()
    {
        using var server = new LiveServer();
        using var g = World("--server", server.BaseUrl);
        g.LoadMain();
        Publish(ImageEvent(PictureUrl(server)));
        var module = Open(Now);
        Assert.True(g.World.RunUntil(() => GameObject.Find("PopupCanvas/popup/ok") != null));
        g.World.Frames(2);

        var popup = AppWorld.ScreenRect(GateWorld.Obj("PopupCanvas/popup"));
        var ok = AppWorld.ScreenRect(GateWorld.Obj("PopupCanvas/popup/ok"));
        // Turns picture units into screen units: a popup 1160 wide would give a scale of 2 and an
        // OK area of 200 by 100. As ok_rect starts at 0, 0, that area must share the popup's left
        // and top edges, and the top is YMax.
        var scale = popup.Width / 580f;
        Assert.Equal(popup.X, ok.X, 1);
        Assert.Equal(popup.YMax, ok.YMax, 1);
        Assert.Equal(100 * scale, ok.Width, 1);
        Assert.Equal(50 * scale, ok.Height, 1);
        // The icons under the popup do not react.
        g.Tap("PopupCanvas/popup/close");
        // A tap that went through to a phone icon would have changed this from the 0 that
        // GateWorld sets.
        Assert.Equal(0, SwipeTest.curState);
        g.World.Frames(2);
        Assert.Null(GameObject.Find("PopupCanvas"));
        g.World.Seconds(0.6);
        // Find sees active objects, so the second search includes inactive ones: the canvas must
        // be destroyed, not just hidden.
        Assert.Null(GameObject.Find("PopupCanvas") ?? Objects.FindObjectsOfType<Canvas>(true).Select(c => c.GameObject).FirstOrDefault(o => o.Name == "PopupCanvas"));
        Assert.Equal("picture", HistoryFile().Single()!["event_id"]!.GetValue<string>());

        // Closing counts as a cancel, so the picture is due again after an hour. This time OK is
        // tapped, which brings the stored value to 0.
        Open(Now.AddHours(2));
        Assert.True(g.World.RunUntil(() => GameObject.Find("PopupCanvas/popup/ok") != null));
        g.World.Frames(2);
        g.Tap("PopupCanvas/popup/ok");
        Assert.Equal(0, HistoryFile().Single()!["expose_value"]!.GetValue<int>());
        Assert.Empty(module.lstEventPopup);
    }

    /// <summary>
    /// One address has no file behind it; the other is fetched well but holds a page, not a
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("/popups/missing.png")]
    [InlineData("/popups/welcome.html")]
    public void A_picture_that_cannot_be_fetched_or_read_shows_nothing_and_writes_no_history(string path)
    {
        using var server = new LiveServer();
        using var g = World("--server", server.BaseUrl);
        g.LoadMain();
        Publish(ImageEvent(server.BaseUrl + path));
        Open(Now);
        // Runs until the failure is logged, so that the checks look at the state after the fetch
        // and not before it.
        g.World.RunUntil(() => g.World.Runtime.Log.Contains("event popup picture"), 10);
        g.World.Frames(2);
        Assert.Null(GameObject.Find("PopupCanvas"));
        // With no record written, the failed picture has not used up its showing.
        Assert.False(File.Exists(VTEventPopupHistoryFileManager.FilePath));
    }

    [Fact]
    public void A_picture_without_a_usable_close_area_closes_with_a_tap_beside_it()
    {
        using var server = new LiveServer();
        using var g = World("--server", server.BaseUrl);
        g.LoadMain();
        // Two numbers instead of four make no rectangle, so no close object is built and a tap
        // outside the picture has to do its work.
        Publish(ImageEvent(PictureUrl(server), closeRect: "[1, 2]"));
        Open(Now);
        Assert.True(g.World.RunUntil(() => GameObject.Find("PopupCanvas/popup") != null));
        g.World.Frames(2);
        Assert.Null(GameObject.Find("PopupCanvas/popup/close"));
        g.World.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Null(GameObject.Find("PopupCanvas"));
        // The value is still 1, so the tap beside the picture counted as closing and not as OK,
        // which would have left 0.
        Assert.Equal(1, HistoryFile().Single()!["expose_value"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("served")]
    [InlineData("500")]
    [InlineData("garbage")]
    public void From_the_title_the_home_screen_opens_with_the_served_events_and_without_them_when_the_version_file_fails(string answer)
    {
        using var server = new LiveServer();
        if (answer == "500") server.AddFault(new { pattern = "/version/*", status = 500 });
        if (answer == "garbage")
            foreach (var file in Directory.GetFiles(Path.Combine(server.Root, "version"))) File.WriteAllText(file, "<html>{\"event\": [ not json");
        // This world has no --test-mode, so the two-hour wait applies. The first start is
        // therefore set back from the real time, since the app opens the popups itself here and no
        // fixed clock is passed in.
        using var g = new GateWorld(server: server.BaseUrl);
        g.Runtime.Preferences.SetInt("permissionNotice", 1);
        // A start three hours after the first one.
        g.Runtime.Preferences.SetInt(VTApplication.FirstOpenKey, 1);
        g.Runtime.Preferences.SetString(VTApplication.FirstOpenTimeKey, DateTime.Now.AddHours(-3).ToString("yyyyMMddHHmmss"));
        g.Runtime.Scenes.LoadScene("SplashScene");
        Assert.True(g.World.RunUntil(() => g.Runtime.Scenes.ActiveScene.Name == "MainScene", 20));
        if (answer == "served")
        {
            // The example picture event comes first in the served list.
            Assert.True(g.World.RunUntil(() => GameObject.Find("PopupCanvas/popup/ok") != null, 10));
            return;
        }
        // Gives a late popup time to appear before its absence is checked.
        g.World.Seconds(2);
        Assert.Null(GameObject.Find("PopupCanvas"));
        Assert.False(NativePopupOverlay.Exists && NativePopupOverlay.Instance.IsShowingAlert);
        // The home screen must still work after the failure: with no popup in the way, the tap
        // reaches the Call icon and moves the state from 0 to 1.
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/Call");
        Assert.Equal(1, SwipeTest.curState);
    }
}
