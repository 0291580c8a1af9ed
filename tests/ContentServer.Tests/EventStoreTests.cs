// Log batches and analytics events are stored, can be queried and survive a restart, on every kind of store.
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using ContentServer.Stores;

namespace ContentServer.Tests;

public sealed class SqliteStoreTests : EventStoreTests
{
    protected override Task<ITestDatabase> CreateDatabaseAsync(FixtureRoot files) =>
        Task.FromResult<ITestDatabase>(new SqliteTestDatabase(files.DatabasePath));

    [Fact]
    public async Task AFileMadeBeforeSchemaVersionsIsAdoptedWithItsRows()
    {
        await server.DisposeAsync();
        var files = FixtureRoot.Create();
        var old = new SqliteTestDatabase(files.DatabasePath);
        // The tables as the first servers made them, with one batch already in.
        await old.ExecuteAsync("""
            CREATE TABLE log_batches (id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL,
                cms_id TEXT, lang TEXT, country TEXT, timezone INTEGER, os TEXT, os_ver TEXT,
                device_id TEXT, device TEXT, app_ver TEXT, app_id TEXT, variant TEXT);
            CREATE TABLE log_events (id INTEGER PRIMARY KEY AUTOINCREMENT, batch_id INTEGER NOT NULL REFERENCES log_batches(id),
                position INTEGER NOT NULL, event TEXT NOT NULL, time TEXT, data TEXT);
            INSERT INTO log_batches (received_utc, cms_id) VALUES ('2026-01-01T00:00:00.000Z', 'chimecall');
            INSERT INTO log_events (batch_id, position, event) VALUES (1, 0, 'start_app');
            """);
        server = await ServerFixture.StartAsync(files, old.Value);

        var events = (await server.GetJsonAsync("/query/logs"))["events"]!.AsArray();
        Assert.Equal("start_app", Assert.Single(events)!["event"]!.GetValue<string>());
        Assert.Equal(1, await old.ScalarAsync("SELECT MAX(version) FROM schema_version;"));
        Assert.Equal(HttpStatusCode.OK, (await PostLogAsync("data=" + Batch)).StatusCode);
        Assert.Equal(4, (await server.GetJsonAsync("/query/logs"))["events"]!.AsArray().Count);
    }
}

public sealed class PostgresStoreTests : EventStoreTests
{
    protected override async Task<ITestDatabase> CreateDatabaseAsync(FixtureRoot files) => await PostgresTestDatabase.CreateAsync();

    [Fact]
    public void TheLoggedDescriptionNamesTheDatabaseButNotThePassword()
    {
        var password = new Npgsql.NpgsqlConnectionStringBuilder(database.Value).Password!;
        Assert.Contains("store_test_", server.Server.EventStoreDescription, StringComparison.Ordinal);
        Assert.DoesNotContain(password, server.Server.EventStoreDescription, StringComparison.Ordinal);
    }
}

/// <summary>The behaviour every store must show; each subclass runs it on its own kind of database.</summary>
public abstract class EventStoreTests : IAsyncLifetime
{
    protected ServerFixture server = null!;
    protected ITestDatabase database = null!;

    /// <summary>An empty database for one test, beside (or inside) the fixture root's folder.</summary>
    protected abstract Task<ITestDatabase> CreateDatabaseAsync(FixtureRoot files);

    public async Task InitializeAsync()
    {
        var files = FixtureRoot.Create();
        database = await CreateDatabaseAsync(files);
        server = await ServerFixture.StartAsync(files, database.Value);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await database.DisposeAsync();
    }

    protected const string Batch = """
        {"cms_id":"chimecall","lang":"en","country":"us","timezone":-18000,"os":"Linux","os_ver":"6.1",
         "id":"device-1","device":"desktop","app_ver":"1.0","app_id":"com.example.chimecall","variant":null,
         "log":[{"event":"start_app","time":"2026-12-23 10:00:00"},
                {"event":"tts","time":"2026-12-23 10:00:01","stime":100},
                {"event":"patcher_event","time":"2026-12-23 10:00:02","event_id":"welcome","button":"ok"}]}
        """;

    protected Task<HttpResponseMessage> PostLogAsync(string body, string path = "/log/q.php") =>
        server.Client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

    [Fact]
    public async Task LogBatchIsStoredInOrderWithItsDataAndSender()
    {
        using var response = await PostLogAsync("data=" + Batch);
        // Exactly 200: the app treats any other success code as a failed send.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(3, (await response.Content.ReadFromJsonAsync<JsonObject>())!["stored"]!.GetValue<int>());

        var result = await server.GetJsonAsync("/query/logs?since=0");
        var events = result["events"]!.AsArray();
        Assert.Equal(["start_app", "tts", "patcher_event"], events.Select(e => e!["event"]!.GetValue<string>()));
        Assert.Null(events[0]!["data"]);
        Assert.Equal(100, events[1]!["data"]!["stime"]!.GetValue<int>());
        Assert.Equal("2026-12-23 10:00:01", events[1]!["time"]!.GetValue<string>());
        Assert.Equal("ok", events[2]!["data"]!["button"]!.GetValue<string>());
        var user = events[2]!["user"]!;
        Assert.Equal("device-1", user["id"]!.GetValue<string>());
        Assert.Equal(-18000, user["timezone"]!.GetValue<int>());
        Assert.Null(user["variant"]);
        Assert.Single(events.Select(e => e!["batch_id"]!.GetValue<long>()).Distinct());
        Assert.Equal(events[2]!["id"]!.GetValue<long>(), result["last_id"]!.GetValue<long>());

        // "since" returns only what came after, and the name filter picks one event.
        var after = await server.GetJsonAsync($"/query/logs?since={events[0]!["id"]}");
        Assert.Equal(2, after["events"]!.AsArray().Count);
        var tts = await server.GetJsonAsync("/query/logs?event=tts");
        Assert.Equal("tts", Assert.Single(tts["events"]!.AsArray())!["event"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("/q.php")]
    [InlineData("/api/v2/q.php")]
    public async Task AnyPathEndingInQphpIsTheLogService(string path)
    {
        using var response = await PostLogAsync("data=" + Batch, path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(3, (await server.GetJsonAsync("/query/logs"))["events"]!.AsArray().Count);
    }

    [Fact]
    public async Task JsonWithFormSpecialCharactersIsKeptAsSentAndEncodedBodiesAreUnderstood()
    {
        // The app does not URL-encode the JSON: '+', '&', '%' and '=' must survive as they are.
        const string raw = """{"log":[{"event":"patcher_error","time":"t","msg":"a+b&c=d%20e"}]}""";
        Assert.Equal(HttpStatusCode.OK, (await PostLogAsync("data=" + raw)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostLogAsync("data=" + Uri.EscapeDataString(raw))).StatusCode);
        var events = (await server.GetJsonAsync("/query/logs"))["events"]!.AsArray();
        Assert.All(events, e => Assert.Equal("a+b&c=d%20e", e!["data"]!["msg"]!.GetValue<string>()));
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public async Task TextsThatLookLikeSqlAreStoredAsTheyAre()
    {
        const string evil = "x'); DROP TABLE log_events; --";
        var log = new JsonObject
        {
            ["device"] = evil,
            ["log"] = new JsonArray(new JsonObject { ["event"] = evil, ["time"] = "' OR 1=1 --" }),
        };
        Assert.Equal(HttpStatusCode.OK, (await PostLogAsync("data=" + log.ToJsonString())).StatusCode);
        var analytics = new JsonObject
        {
            ["instance_id"] = evil,
            ["events"] = new JsonArray(new JsonObject { ["name"] = evil, ["params"] = new JsonObject { [evil] = evil } }),
        };
        Assert.Equal(HttpStatusCode.OK, (await server.Client.PostAsync("/analytics/events",
            new StringContent(analytics.ToJsonString(), Encoding.UTF8, "application/json"))).StatusCode);

        var stored = Assert.Single((await server.GetJsonAsync("/query/logs?event=" + Uri.EscapeDataString(evil)))["events"]!.AsArray())!;
        Assert.Equal((evil, "' OR 1=1 --", evil), (stored["event"]!.GetValue<string>(), stored["time"]!.GetValue<string>(), stored["user"]!["device"]!.GetValue<string>()));
        var e = Assert.Single((await server.GetJsonAsync("/query/analytics?name=" + Uri.EscapeDataString(evil)))["events"]!.AsArray())!;
        Assert.Equal(evil, e["instance_id"]!.GetValue<string>());
        Assert.Equal(evil, e["params"]![evil]!["value"]!.GetValue<string>());
    }

    [Fact]
    public async Task SeveralServersOnOneDatabaseStoreEveryEventOnce()
    {
        // A second server process on the same database, as behind a load balancer.
        await using var second = await ServerFixture.StartAsync(database: database.Value);
        var clients = new[] { server.Client, second.Client };
        var posts = Enumerable.Range(0, 30).Select(i => clients[i % 2].PostAsync("/log/q.php",
            new StringContent("data=" + Batch, Encoding.UTF8, "application/x-www-form-urlencoded"))).ToList();
        var analytics = Enumerable.Range(0, 30).Select(i => clients[i % 2].PostAsync("/analytics/events", new StringContent(
            $"{{\"events\":[{{\"name\":\"n{i}\",\"params\":{{\"i\":{i},\"s\":\"t{i}\"}}}}]}}", Encoding.UTF8, "application/json"))).ToList();
        Assert.All(await Task.WhenAll(posts.Concat(analytics)), r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));

        foreach (var reader in new[] { server, second })
        {
            var logs = (await reader.GetJsonAsync("/query/logs?limit=10000"))["events"]!.AsArray();
            Assert.Equal(90, logs.Select(e => e!["id"]!.GetValue<long>()).Distinct().Count());
            foreach (var batch in logs.GroupBy(e => e!["batch_id"]!.GetValue<long>()))
                Assert.Equal(["start_app", "tts", "patcher_event"], batch.Select(e => e!["event"]!.GetValue<string>()));
            var events = (await reader.GetJsonAsync("/query/analytics?limit=10000"))["events"]!.AsArray();
            Assert.Equal(Enumerable.Range(0, 30).Select(i => $"n{i}").Order(), events.Select(e => e!["name"]!.GetValue<string>()).Order());
            // Each event keeps its own parameters, whichever server stored it.
            Assert.All(events, e => Assert.Equal("t" + e!["params"]!["i"]!["value"]!.GetValue<long>(), e["params"]!["s"]!["value"]!.GetValue<string>()));
        }
    }

    [Fact]
    public async Task StoresOpenedTogetherOnAnEmptyDatabaseMakeTheSchemaOnce()
    {
        await server.DisposeAsync();
        var fresh = await CreateDatabaseAsync(server.Files);
        try
        {
            var stores = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => EventDatabase.OpenAsync(fresh.Value)));
            foreach (var store in stores) await store.DisposeAsync();
            Assert.Equal(1, await fresh.ScalarAsync("SELECT COUNT(*) FROM schema_version;"));
            Assert.Equal(stores[0].SchemaVersion, await fresh.ScalarAsync("SELECT MAX(version) FROM schema_version;"));
        }
        finally
        {
            await fresh.DisposeAsync();
        }
        server = await ServerFixture.StartAsync(database: database.Value);
    }

    [Fact]
    public async Task ADatabaseFromANewerServerIsRefusedWithTheReason()
    {
        await database.ExecuteAsync("INSERT INTO schema_version (version, applied_utc) VALUES (99, '2030-01-01T00:00:00.000Z');");
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => EventDatabase.OpenAsync(database.Value));
        Assert.Contains("version 99, newer than this server's", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"log\":[]}")]
    [InlineData("data=")]
    [InlineData("data=[1,2]")]
    [InlineData("data={\"log\":{}}")]
    [InlineData("data={\"cms_id\":\"x\"}")]
    [InlineData("data={\"log\":[{\"time\":\"t\"}]}")]
    [InlineData("data={\"log\":[{\"event\":\"a\"},{\"event\":7}]}")]
    [InlineData("data={\"timezone\":\"+09:00\",\"log\":[{\"event\":\"a\"}]}")]
    [InlineData("data={\"lang\":5,\"log\":[{\"event\":\"a\"}]}")]
    [InlineData("data={\"log\":[{\"event\":\"a\"}]")]
    // Texts a database column cannot hold: a NUL character, half of a surrogate pair.
    [InlineData("data={\"log\":[{\"event\":\"a\"},{\"event\":\"start\\u0000app\"}]}")]
    [InlineData("data={\"device\":\"x\\u0000\",\"log\":[{\"event\":\"a\"}]}")]
    [InlineData("data={\"log\":[{\"event\":\"a\",\"time\":\"\\ud800\"}]}")]
    [InlineData("data={\"log\":[{\"event\":\"a\",\"msg\":\"\\ud800\"}]}")]
    public async Task MalformedLogBodyGets400AndStoresNothing(string body)
    {
        using var response = await PostLogAsync(body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty((await server.GetJsonAsync("/query/logs"))["events"]!.AsArray());
    }

    [Fact]
    public async Task OversizedBodyIsRefused()
    {
        var huge = "data={\"log\":[{\"event\":\"a\",\"pad\":\"" + new string('x', 1024 * 1024) + "\"}]}";
        using var response = await PostLogAsync(huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Empty((await server.GetJsonAsync("/query/logs"))["events"]!.AsArray());
    }

    [Fact]
    public async Task AnalyticsParametersKeepTheirTypes()
    {
        const string body = """
            {"instance_id":"device-1","events":[
              {"name":"main_click","time":"2026-12-23 10:00:00","params":{"main_name":"main_KeyPad"}},
              {"name":"screen_view","params":{"screen_name":"keypad"}},
              {"name":"mixed","params":{"count":3,"ratio":2.0,"big":9007199254740993,"label":"x","flag":true}}]}
            """;
        using var response = await server.Client.PostAsync("/analytics/events", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var events = (await server.GetJsonAsync("/query/analytics"))["events"]!.AsArray();
        Assert.Equal(["main_click", "screen_view", "mixed"], events.Select(e => e!["name"]!.GetValue<string>()));
        Assert.Equal("device-1", events[0]!["instance_id"]!.GetValue<string>());
        Assert.Equal("keypad", events[1]!["params"]!["screen_name"]!["value"]!.GetValue<string>());
        var p = events[2]!["params"]!;
        Assert.Equal(("int", 3L), (p["count"]!["type"]!.GetValue<string>(), p["count"]!["value"]!.GetValue<long>()));
        Assert.Equal(("double", 2.0), (p["ratio"]!["type"]!.GetValue<string>(), p["ratio"]!["value"]!.GetValue<double>()));
        // 64-bit integers survive exactly (a double would round this one).
        Assert.Equal(9007199254740993L, p["big"]!["value"]!.GetValue<long>());
        Assert.Equal(("text", "x"), (p["label"]!["type"]!.GetValue<string>(), p["label"]!["value"]!.GetValue<string>()));
        Assert.Equal("true", p["flag"]!["value"]!.GetValue<string>());

        var views = await server.GetJsonAsync("/query/analytics?name=screen_view");
        Assert.Single(views["events"]!.AsArray());
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"events\":[{\"params\":{}}]}")]
    [InlineData("{\"events\":[{\"name\":\"a\",\"params\":[1]}]}")]
    [InlineData("{\"events\":[{\"name\":\"a\"},{\"name\":\"\"}]}")]
    [InlineData("{\"instance_id\":3,\"events\":[]}")]
    [InlineData("{\"events\":[{\"name\":\"a\"},{\"name\":\"b\",\"params\":{\"label\":\"x\\u0000\"}}]}")]
    [InlineData("{\"events\":[{\"name\":\"a\",\"params\":{\"la\\u0000bel\":\"x\"}}]}")]
    [InlineData("{\"instance_id\":\"\\udc00\",\"events\":[{\"name\":\"a\"}]}")]
    public async Task MalformedAnalyticsBodyGets400AndStoresNothing(string body)
    {
        using var response = await server.Client.PostAsync("/analytics/events", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty((await server.GetJsonAsync("/query/analytics"))["events"]!.AsArray());
    }

    [Fact]
    public async Task EventsSurviveARestartOnTheSameFileAndIdsGoOn()
    {
        await PostLogAsync("data=" + Batch);
        await server.Client.PostAsync("/analytics/events",
            new StringContent("{\"events\":[{\"name\":\"replay_icecream\",\"params\":{\"replay\":\"count\"}}]}", Encoding.UTF8, "application/json"));
        var lastBefore = (await server.GetJsonAsync("/query/logs"))["last_id"]!.GetValue<long>();

        await server.RestartAsync();

        var logs = (await server.GetJsonAsync("/query/logs"))["events"]!.AsArray();
        Assert.Equal(3, logs.Count);
        Assert.Equal(100, logs[1]!["data"]!["stime"]!.GetValue<int>());
        var analytics = (await server.GetJsonAsync("/query/analytics"))["events"]!.AsArray();
        Assert.Equal("count", Assert.Single(analytics)!["params"]!["replay"]!["value"]!.GetValue<string>());

        await PostLogAsync("data=" + Batch);
        var newer = (await server.GetJsonAsync($"/query/logs?since={lastBefore}"))["events"]!.AsArray();
        Assert.Equal(3, newer.Count);
        Assert.All(newer, e => Assert.True(e!["id"]!.GetValue<long>() > lastBefore));
    }

    [Fact]
    public async Task ConcurrentBatchesAreAllStored()
    {
        var posts = Enumerable.Range(0, 40).Select(_ => PostLogAsync("data=" + Batch)).ToList();
        var responses = await Task.WhenAll(posts);
        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var events = (await server.GetJsonAsync("/query/logs?limit=10000"))["events"]!.AsArray();
        Assert.Equal(120, events.Count);
        // Each batch's events stay together and in order.
        foreach (var batch in events.GroupBy(e => e!["batch_id"]!.GetValue<long>()))
            Assert.Equal(["start_app", "tts", "patcher_event"], batch.Select(e => e!["event"]!.GetValue<string>()));
    }
}
