// The log sender against the real log service: batches land in its store with the user data; undelivered events wait in the failed-event file and go with the next good send.
using System.Text.Json.Nodes;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using Microsoft.Extensions.Time.Testing;

namespace ChimeCall.Tests.Analytics;

/// <summary>
/// Sends log events through the step runner and compares what the server stored with what stays in
/// the failed-event file. A batch first takes the events kept in that file and posts them behind
/// its own; if the post fails, they all go back into the file. Several tests therefore use two runs
/// on one data folder, the first failing and the second delivering. Faults on "*q.php" make the
/// posts fail, and latency faults wait on a fake clock, so a test decides when an answer comes.
/// Wherever batches can finish in any order, names are sorted before they are compared.
/// </summary>
public sealed class VTLogSenderTests : IDisposable
{
    // Latency faults wait on this clock, which the tests move on by hand.
    private readonly FakeTimeProvider time = new();
    /// <summary>
    /// Made in the constructor, because a field initializer cannot read another instance field such
    /// as the clock.
    /// </summary>
    private readonly EventServer server;
    private readonly DataFolder data = new();

    public VTLogSenderTests() => server = new EventServer(time);

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    private static List<string> Names(IEnumerable<JsonObject> rows) => rows.Select(r => r["event"]!.GetValue<string>()).ToList();

    [Fact]
    public void ABatchLandsInTheStoreWithTheUserDataAndTheEventsData()
    {
        using var run = new AnalyticsWorld(server.BaseUrl, data.Path);
        var step = run.Send("patcher_event", new Dictionary<string, object?> { ["event_id"] = "welcome & more", ["button"] = "ok", ["n"] = 3 });
        // The step ends after the answer has been handled, so the store can be read at once
        // without another wait.
        run.Until(() => step.IsDone);

        var row = Assert.Single(server.Logs());
        Assert.Equal("patcher_event", row["event"]!.GetValue<string>());
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", row["time"]!.GetValue<string>());
        // The "&" shows that the text survives the encoding of the request body unchanged.
        Assert.Equal("welcome & more", row["data"]!["event_id"]!.GetValue<string>());
        Assert.Equal(3, row["data"]!["n"]!.GetValue<int>());

        var user = row["user"]!;
        Assert.Equal("en", user["lang"]!.GetValue<string>());
        // The run was started with the country "US"; it is sent in lower case.
        Assert.Equal("us", user["country"]!.GetValue<string>());
        // The offset from UTC in seconds, daylight saving included: two hours ahead is 7200.
        Assert.Equal((int)TimeZoneInfo.Local.GetUtcOffset(DateTime.Now).TotalSeconds, user["timezone"]!.GetValue<int>());
        Assert.Equal("Linux", user["os"]!.GetValue<string>());
        Assert.Equal(VTSettingAppInfomation.GetAppId(), user["cms_id"]!.GetValue<string>());
        Assert.Equal(VTSettingAppInfomation.GetstoreId(), user["app_id"]!.GetValue<string>());
        Assert.Equal(VTNativeManager.GetDeviceModel(), user["device"]!.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(user["app_ver"]!.GetValue<string>()));
        // Reading a missing key and reading a JSON null both give null here, so either form
        // passes.
        Assert.Null(user["variant"]);

        // The id is the install's random identifier, kept in the data folder: the next run sends the same one.
        var id = user["id"]!.GetValue<string>();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(data.Path, InstallIdentifier.FileName)).Trim());
        Assert.False(File.Exists(run.FailedFile));
        Assert.NotNull(TimeChecker.Instance); // made by the first send of the run
    }

    /// <summary>
    /// A status of 201 counts as a failure like 503, so success is not simply any 2xx answer. The
    /// last row's empty rule is never added as a fault; its label selects the unreachable address
    /// instead.
    /// </summary>
    public static TheoryData<string, object> Failures => new()
    {
        { "dropped connection", new { pattern = "*q.php", dropConnection = true } },
        { "status 201", new { pattern = "*q.php", status = 201 } },
        { "status 503", new { pattern = "*q.php", status = 503 } },
        { "server not reachable", new { } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnOfflineStartKeepsEveryEventAndTheNextGoodSendPostsThemAfterItsOwn(string situation, object fault)
    {
        var offline = situation == "server not reachable";
        if (!offline) server.AddFault(fault);
        using (var run = new AnalyticsWorld(offline ? EventServer.Unreachable : server.BaseUrl, data.Path))
        {
            // A first start: "start_app" twice and "ubid", three batches in flight in the same frame.
            var steps = new[] { run.Send("start_app"), run.Send("start_app"), run.Send("ubid") };
            run.Until(() => steps.All(s => s.IsDone));
            // Three batches fail side by side, and each has to add to the file without dropping
            // what another wrote; both "start_app" entries must remain, as equal names are not
            // merged.
            Assert.Equal(["start_app", "start_app", "ubid"], run.FailedNames().Order());
            Assert.True(run.Logged("[Error] VTLogSender: send failed"), situation);
        }
        // Nothing was stored, so the rows read below come from the second run alone.
        Assert.Empty(server.Logs());

        server.ClearFaults();
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            var step = run.Send("patcher_update", new Dictionary<string, object?> { ["button"] = "ok" });
            run.Until(() => step.IsDone);
            var rows = server.Logs();
            // The new event is first in the batch and the kept ones follow it, in an order that
            // the test leaves open.
            Assert.Equal("patcher_update", rows[0]["event"]!.GetValue<string>());
            Assert.Equal(["start_app", "start_app", "ubid"], Names(rows.Skip(1)).Order());
            Assert.Single(rows.Select(r => r["batch_id"]!.GetValue<long>()).Distinct()); // one batch
            Assert.False(File.Exists(run.FailedFile));
            // The folder must be empty too, so no working copy of the taken events is left behind.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.FailedFile)!));
        }
    }

    [Fact]
    public void TwoFailingBatchesAddToTheFileAndLoseNothingOfWhatItHeld()
    {
        using var run = new AnalyticsWorld(server.BaseUrl, data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(run.FailedFile)!);
        File.WriteAllText(run.FailedFile, """{"failed_event":[{"name":"moreapps_btn","time":"2026-12-22 09:00:00","data":null}]}""");
        // With the latency of 300 ms, the first post fails at 300 on the fake clock. The second is
        // sent at 100 and fails at 400, so there is a point between them where only the first has
        // ended.
        server.AddFault(new { pattern = "*q.php", status = 500, latencyMs = 300 });

        // The first batch takes the file; both fail, the second finishing while the first's events are already back in it.
        var a = run.Send("start_app");
        // Waits until the server holds the post. Moving the clock on earlier would not count
        // towards its latency, and the times would no longer add up.
        run.Until(() => server.Held == 1);
        time.Advance(TimeSpan.FromMilliseconds(100));
        var b = run.Send("tts", new Dictionary<string, object?> { ["stime"] = 42 });
        run.Until(() => server.Held == 2);
        time.Advance(TimeSpan.FromMilliseconds(200));
        run.Until(() => a.IsDone);
        // The clock stands at 300, and the second post is due at 400; this proves the overlap that
        // the test is about.
        Assert.False(b.IsDone);
        time.Advance(TimeSpan.FromMilliseconds(100));
        run.Until(() => b.IsDone);
        // The first batch puts back moreapps_btn and start_app, then the second adds tts to them.
        Assert.Equal(["moreapps_btn", "start_app", "tts"], run.FailedNames().Order());

        var saved = JsonNode.Parse(File.ReadAllText(run.FailedFile))!["failed_event"]!.AsArray();
        var tts = saved.Single(e => e!["name"]!.GetValue<string>() == "tts")!;
        Assert.Equal(42, tts["data"]!["stime"]!.GetValue<int>());
        var old = saved.Single(e => e!["name"]!.GetValue<string>() == "moreapps_btn")!;
        Assert.Equal("2026-12-22 09:00:00", old["time"]!.GetValue<string>());

        // Delivered with their stored time and data.
        server.ClearFaults();
        var c = run.Send("start_app");
        run.Until(() => c.IsDone);
        var rows = server.Logs();
        // The batch's own start_app stays first and only the rest is sorted, so the expected list
        // starts with start_app and then runs alphabetically.
        Assert.Equal(["start_app", "moreapps_btn", "start_app", "tts"], new[] { Names(rows)[0] }.Concat(Names(rows.Skip(1)).Order()));
        Assert.Equal("2026-12-22 09:00:00", rows.Single(r => r["event"]!.GetValue<string>() == "moreapps_btn")["time"]!.GetValue<string>());
        Assert.Equal(42, rows.Single(r => r["event"]!.GetValue<string>() == "tts")["data"]!["stime"]!.GetValue<int>());
        Assert.False(File.Exists(run.FailedFile));
    }

    /// <summary>
    /// Four ways to be unreadable: JSON cut off in the middle, an array where an object is
    /// expected, an entry without a name, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"failed_event\":[{\"name\":\"ubid\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"failed_event\":[{\"time\":\"no name\"}]}")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsLoggedAndKeptAsideWhileTheAppGoesOn(string corrupt)
    {
        using var run = new AnalyticsWorld(server.BaseUrl, data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(run.FailedFile)!);
        File.WriteAllText(run.FailedFile, corrupt);

        // A good send delivers its own event; the unreadable file is kept under another name, byte for byte.
        var step = run.Send("start_app");
        run.Until(() => step.IsDone);
        Assert.Equal(["start_app"], Names(server.Logs()));
        Assert.True(run.Logged("could not be read; kept as send_failed_event.json.corrupt-"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(run.FailedFile)!, "*.corrupt-*"));
        // The content is compared in full, because the file set aside is the only copy of those
        // events.
        Assert.Equal(corrupt, File.ReadAllText(aside));
        Assert.False(File.Exists(run.FailedFile));

        // A corrupt file found by a failing batch is not written over either.
        File.WriteAllText(run.FailedFile, corrupt);
        // The fault is used up by one request, so only the "ubid" post fails and its save has to
        // deal with the corrupt file.
        server.AddFault(new { pattern = "*q.php", status = 500, times = 1 });
        step = run.Send("ubid");
        run.Until(() => step.IsDone);
        // The save starts a new file with just its own event.
        Assert.Equal(["ubid"], run.FailedNames());
        var asides = Directory.GetFiles(Path.GetDirectoryName(run.FailedFile)!, "*.corrupt-*");
        // The second corrupt file gets a name of its own and does not replace the first one.
        Assert.Equal(2, asides.Length);
        Assert.All(asides, f => Assert.Equal(corrupt, File.ReadAllText(f)));
    }

    [Fact]
    public void AnAnswerThatNeverCameLeavesTheTakenEventsForTheNextRun()
    {
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(run.FailedFile)!);
            File.WriteAllText(run.FailedFile, """{"failed_event":[{"name":"patcher_error","time":"2026-12-22 09:00:00","data":{"msg":"first_connection_failed"}}]}""");
            // The drop comes only after 3000 ms on the fake clock, so the post stays open for as
            // long as the test leaves that clock alone.
            server.AddFault(new { pattern = "*q.php", dropConnection = true, latencyMs = 3000 });
            run.Send("start_app");
            run.Until(() => server.Held == 1); // the post is out, and the server's clock does not let it answer
        }
        // Now the server drops the connection of the post that outlived its app.
        time.Advance(TimeSpan.FromSeconds(3));
        // Cleared before the second run starts, so its post is not held or dropped as well.
        server.ClearFaults();
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            var step = run.Send("start_app");
            run.Until(() => step.IsDone);
            var rows = server.Logs();
            // The event taken from the file by the first run is recovered and follows the new
            // run's own event.
            Assert.Equal(["start_app", "patcher_error"], Names(rows));
            Assert.Equal("first_connection_failed", rows[1]["data"]!["msg"]!.GetValue<string>());
            // Neither the failed-event file nor the copy taken by the interrupted send may remain,
            // or the event would be posted again later.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.FailedFile)!));
        }
    }

    [Fact]
    public void ManyKeptEventsAreTakenAndSavedWhileFramesGoOnAndAQuitWaitsForTheSave()
    {
        const int kept = 20_000;
        using (var run = new AnalyticsWorld(EventServer.Unreachable, data.Path))
        {
            var file = VTLogSender.FailedEvents;
            Directory.CreateDirectory(file.Folder);
            // Written through the sender's own file object, so the large file has the format that
            // the send will read.
            Assert.True(file.Save(Enumerable.Range(0, kept).Select(i => new VTEventLog("patcher_event", new Dictionary<string, object?> { ["event_id"] = "e" + i })).ToList()));

            // The step starts, and the engine keeps running frames while the file is read and the body built.
            var step = run.Send("start_app");
            var frames = 0;
            // Each pass runs frames and sleeps 1 ms. The limit of 20,000 passes only stops a send
            // that never fails; it is not tied to the number of kept events.
            while (!run.Logged("[Error] VTLogSender: send failed")) { run.World.Frames(); frames++; Thread.Sleep(1); Assert.True(frames < 20_000, "the send never failed"); }
            // The new start_app joins the 20,000 kept events, so 20,001 are reported.
            Assert.True(run.Logged($"{kept + 1} events kept"));
            // The app ends at once, with the failed batch's save still queued or being written.
        }
        // This run sends nothing, so the counts show what the first run left on disk.
        using (var run = new AnalyticsWorld(EventServer.Unreachable, data.Path))
        {
            var names = run.FailedNames();
            Assert.Equal(kept + 1, names.Count);
            Assert.Equal(kept, names.Count(n => n == "patcher_event"));
            // A "*.sending-*" file left here would mean that the taken events were saved without
            // their working copy being removed.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(run.FailedFile)!, "*.sending-*"));
        }
    }

    [Fact]
    public void MuteEventLogSendsNothingAndLeavesTheFile()
    {
        using var run = new AnalyticsWorld(server.BaseUrl, data.Path);
        VTSettingAppInfomation.SetInstance(run.Runtime, new VTProjectAppSettings { MuteEventLog = true });
        Directory.CreateDirectory(Path.GetDirectoryName(run.FailedFile)!);
        const string saved = """{"failed_event":[{"name":"ubid","time":"2026-12-22 09:00:00","data":null}]}""";
        File.WriteAllText(run.FailedFile, saved);

        var step = run.Send("start_app");
        // The step still finishes when muted, so a caller waiting on it does not hang.
        run.Until(() => step.IsDone);
        run.World.Seconds(0.5);
        Assert.Empty(server.Logs());
        // Compared as text, so even taking the event and writing it back in another layout would
        // fail.
        Assert.Equal(saved, File.ReadAllText(run.FailedFile));
    }
}
