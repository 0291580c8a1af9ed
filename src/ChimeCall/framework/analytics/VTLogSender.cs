// Sends framework events to the log service in batches; events it could not deliver wait in the failed-event file for the next batch.
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Analytics;

public static class VTLogSender
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private sealed class UserData
    {
        public bool isUserDataSetted;
        public string? cms_id, lang, country, os, os_ver, id, device, variant, app_id, app_ver;
        public int timezone;
    }

    private static readonly RunState<UserData> user = new(_ => new UserData());
    private static readonly RunState<FailedEventFile> failedFile = new(OpenFailedFile);
    private static readonly RunState<PostOrder> postOrder = new(_ => new PostOrder());

    /// <summary>The post of the batch asked last in a run; the next batch posts once it has gone out.</summary>
    private sealed class PostOrder
    {
        public Task Last = Task.CompletedTask;
    }

    /// <summary>How long a batch waits for the one before it to post before it posts anyway.</summary>
    private static readonly TimeSpan PostOrderWait = TimeSpan.FromSeconds(30);

    public static bool isUserDataSetted => user.Current.isUserDataSetted;
    public static string? cms_id => user.Current.cms_id;
    public static string? lang => user.Current.lang;
    public static string? country => user.Current.country;
    public static int timezone => user.Current.timezone;
    public static string? os => user.Current.os;
    public static string? os_ver => user.Current.os_ver;
    public static string? id => user.Current.id;
    public static string? device => user.Current.device;
    public static string? variant => user.Current.variant;
    public static string? app_id => user.Current.app_id;
    public static string? app_ver => user.Current.app_ver;

    /// <summary>The failed-event file of this run's data folder.</summary>
    public static FailedEventFile FailedEvents => failedFile.Current;

    /// <summary>A timed step that sends one event (data may be absent), then makes sure the play-time checker runs.</summary>
    public static IEnumerator SendEventLog(string eventName, IReadOnlyDictionary<string, object?>? data = null) =>
        SendEventLog(new VTEventLog(eventName, data));

    public static IEnumerator SendEventLog(VTEventLog eventLog) => SendEventLog([eventLog]);

    public static IEnumerator SendEventLog(IReadOnlyList<VTEventLog> eventLogList)
    {
        yield return SendBatch(eventLogList);
        // Its creation reports the previous run's play time.
        _ = TimeChecker.Instance;
    }

    /// <summary>Fills the user data of this run (once per run, before the first send).</summary>
    public static void SetUserData()
    {
        var u = user.Current;
        u.cms_id = VTSettingAppInfomation.GetAppId();
        u.lang = VTNativeManager.GetLanguageCodeFromNative();
        u.country = VTNativeManager.GetCountryCodeFromNative().ToLowerInvariant();
        u.timezone = (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.Now).TotalSeconds;
        u.os = PlatformName();
        u.os_ver = VTNativeManager.GetOsVersion();
        u.id = InstallIdentifier.Get();
        u.device = VTNativeManager.GetDeviceModel();
        u.variant = null; // phone or tablet variants exist only on the mobile platforms
        u.app_id = VTSettingAppInfomation.GetstoreId();
        u.app_ver = AppVersion();
        u.isUserDataSetted = true;
    }

    /// <summary>The failed-event file of a run; quitting waits a little for a save still being written, so a failed batch is not lost at the end.</summary>
    private static FailedEventFile OpenFailedFile(Runtime runtime)
    {
        var file = new FailedEventFile(runtime.DataPath, runtime.Log);
        runtime.Quitting += () =>
        {
            if (!file.WaitForQueued(FailedEventFile.QuitWait)) runtime.Log.Error($"[Error] VTLogSender: {FailedEventFile.FileName} still being written at the end of the run");
        };
        return file;
    }

    /// <summary>
    /// The batch send: the events plus whatever the failed-event file held, posted as one request.
    /// Taking the file, building the body and saving a failed batch run off the engine thread (the
    /// file's queue keeps them in the order the batches asked); the step waits for each and goes on
    /// in the engine thread.
    /// </summary>
    private static IEnumerator SendBatch(IReadOnlyList<VTEventLog> events)
    {
        if (!isUserDataSetted) SetUserData();
        // Switched off by a grown-up: the events are dropped, not kept for later.
        if (VTSettingAppInfomation.Instance.MuteEventLog || !AnalyticsSwitch.IsOn) yield break;

        var runtime = Runtime.Current;
        var file = failedFile.For(runtime);
        var order = postOrder.For(runtime);
        var previous = order.Last;
        var posted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        order.Last = posted.Task;
        try
        {
            var u = user.Current;
            var prepared = file.Queue(() =>
            {
                var claim = file.Take();
                var batch = new List<VTEventLog>(events.Count + claim.Events.Count);
                batch.AddRange(events);
                batch.AddRange(claim.Events);
                return (Claim: claim, Batch: batch, Body: Encoding.UTF8.GetBytes(BuildBody(u, batch)));
            });
            yield return prepared;
            if (!prepared.IsCompletedSuccessfully)
            {
                runtime.Log.Error($"[Error] VTLogSender: batch not sent, {events.Count} events lost ({prepared.Exception?.GetBaseException().Message})");
                yield break;
            }
            var (claim, batch, body) = prepared.Result;

            // A batch posts after the one asked before it has posted (both may then wait for their
            // answers at once), so the server gets the events in the order they happened.
            yield return Task.WhenAny(previous, Task.Delay(PostOrderWait));
            var request = WebRequest.Post(BuildSettings.Current.LogUrl, body, ContentType);
            request.Send(runtime);
            posted.TrySetResult();
            yield return request;

            Task<bool> settled;
            if (request.IsConnectionError || request.Error.Length > 0 || request.ResponseCode != 200)
            {
                var why = request.Error.Length > 0 ? request.Error : $"status {request.ResponseCode}";
                runtime.Log.Error($"[Error] VTLogSender: send failed ({why}); {batch.Count} events kept in {FailedEventFile.FileName}");
                settled = file.Queue(() => { file.Failed(batch, claim); return true; });
            }
            else
            {
                runtime.Log.Info($"[Debug] VTLogSender: sent {batch.Count} events");
                settled = file.Queue(() => { file.Delivered(claim); return true; });
            }
            request.Dispose();
            yield return settled;
            if (!settled.IsCompletedSuccessfully) runtime.Log.Error($"[Error] VTLogSender: {FailedEventFile.FileName} not updated ({settled.Exception?.GetBaseException().Message})");
        }
        finally { posted.TrySetResult(); }
    }

    /// <summary>The request body: "data=" and the JSON of the user data and the events (the JSON itself is not URL-encoded).</summary>
    public static string BuildBody(IReadOnlyList<VTEventLog> events) => BuildBody(user.Current, events);

    private static string BuildBody(UserData u, IReadOnlyList<VTEventLog> events)
    {
        var root = new JsonObject
        {
            ["cms_id"] = u.cms_id,
            ["lang"] = u.lang,
            ["country"] = u.country,
            ["timezone"] = u.timezone,
            ["os"] = u.os,
            ["os_ver"] = u.os_ver,
            ["id"] = u.id,
            ["device"] = u.device,
            ["app_ver"] = u.app_ver,
            ["app_id"] = u.app_id,
            ["variant"] = u.variant,
            ["log"] = new JsonArray(events.Select(e => (JsonNode)e.ToLogEntry()).ToArray()),
        };
        return "data=" + root.ToJsonString();
    }

    private static string PlatformName() =>
        OperatingSystem.IsLinux() ? "Linux" :
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "OSX" :
        System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The app's version text ("1.0.0"), from the app assembly.</summary>
    public static string AppVersion()
    {
        var assembly = typeof(VTLogSender).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
