// The failed-event file "my_app_data/send_failed_event.json": events the log service did not take, kept for the next batch.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ChimeCall.Framework.Analytics;

/// <summary>
/// A batch takes the file's events before it posts, and they are saved again, added to whatever
/// the file holds by then, when the post fails. Taking renames the file to a claim file of that
/// batch instead of deleting it, so events read for a post that never got its answer (the app
/// ended) are found and sent again by a later run. An unreadable file is moved aside, never
/// written over.
/// </summary>
public sealed class FailedEventFile
{
    public const string FolderName = "my_app_data";
    public const string FileName = "send_failed_event.json";
    private const string ClaimMarker = ".sending-";
    private const string CorruptMarker = ".corrupt-";

    private readonly EngineLog log;
    // Claim files of batches of this run still waiting for their answer; any other claim file is a previous run's.
    private readonly HashSet<string> ownClaims = new(StringComparer.Ordinal);

    public FailedEventFile(string dataPath, EngineLog log)
    {
        Folder = Path.Combine(dataPath, FolderName);
        FilePath = Path.Combine(Folder, FileName);
        this.log = log;
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>What a batch took: the events, and the claim files that hold them until the batch's answer.</summary>
    public sealed record Claim(IReadOnlyList<VTEventLog> Events, IReadOnlyList<string> Files);

    /// <summary>Takes every saved event (the file's, then any a previous run left claimed) for one batch.</summary>
    public Claim Take()
    {
        var events = new List<VTEventLog>();
        var files = new List<string>();
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length > 0)
        {
            var claim = FilePath + ClaimMarker + Guid.NewGuid().ToString("N");
            if (TryMove(FilePath, claim)) TakeFrom(claim, events, files);
        }
        foreach (var left in LeftClaims()) TakeFrom(left, events, files);
        return new Claim(events, files);
    }

    /// <summary>The batch was delivered: its claimed events are gone for good.</summary>
    public void Delivered(Claim claim)
    {
        foreach (var f in claim.Files)
        {
            ownClaims.Remove(f);
            TryDelete(f);
        }
    }

    /// <summary>The batch failed: its events (new and taken) go into the file after the ones it holds now; then its claims are dropped.</summary>
    public void Failed(IReadOnlyList<VTEventLog> batch, Claim claim)
    {
        var saved = Save(batch);
        foreach (var f in claim.Files)
        {
            ownClaims.Remove(f);
            // When the save did not happen the claim stays on disk, and a later batch takes it as a leftover.
            if (saved) TryDelete(f);
        }
    }

    /// <summary>Adds events to the file, after those already in it; true when they were written.</summary>
    public bool Save(IReadOnlyList<VTEventLog> events)
    {
        var all = new List<VTEventLog>();
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length > 0)
        {
            var existing = Read(FilePath);
            if (existing != null) all.AddRange(existing);
            else if (!SetAside(FilePath))
            {
                log.Error($"[Error] {events.Count} events not kept: {FileName} is unreadable and cannot be moved aside");
                return false;
            }
        }
        all.AddRange(events);
        var root = new JsonObject { ["failed_event"] = new JsonArray(all.Select(e => (JsonNode)e.ToStored()).ToArray()) };
        return AtomicFile.TryWriteAllText(FilePath, root.ToJsonString(), log, $"{FileName} ({events.Count} events not kept)");
    }

    /// <summary>The events in a file, or null when it is not {"failed_event": [...]} with readable events.</summary>
    public List<VTEventLog>? Read(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] cannot read {Path.GetFileName(path)} ({e.Message})");
            return null;
        }
        if (string.IsNullOrWhiteSpace(text)) return [];
        try
        {
            if (JsonText.Parse(text) is not JsonObject root || root["failed_event"] is not JsonArray array)
            {
                log.Error($"[Error] {FileName} is not a failed-event list");
                return null;
            }
            var events = new List<VTEventLog>();
            foreach (var item in array)
            {
                var e = VTEventLog.FromStored(item);
                if (e == null)
                {
                    log.Error($"[Error] {FileName} holds an entry that is not an event");
                    return null;
                }
                events.Add(e);
            }
            return events;
        }
        catch (JsonException e)
        {
            log.Error($"[Error] {FileName} is not valid JSON ({e.Message})");
            return null;
        }
    }

    private void TakeFrom(string claim, List<VTEventLog> events, List<string> files)
    {
        var read = Read(claim);
        if (read == null)
        {
            SetAside(claim);
            return;
        }
        events.AddRange(read);
        files.Add(claim);
        ownClaims.Add(claim);
    }

    private IEnumerable<string> LeftClaims()
    {
        if (!Directory.Exists(Folder)) return [];
        try
        {
            // Claims of this run's batches in flight are theirs; the rest were left by a run that ended before its answer.
            return Directory.GetFiles(Folder, FileName + ClaimMarker + "*")
                .Where(f => !ownClaims.Contains(f))
                .OrderBy(f => File.GetLastWriteTimeUtc(f))
                .ThenBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] cannot list {Folder} ({e.Message})");
            return [];
        }
    }

    /// <summary>Keeps an unreadable file under a new name, so nothing in it is lost and the next save starts clean.</summary>
    private bool SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var aside = FilePath + CorruptMarker + stamp;
        for (var n = 1; File.Exists(aside); n++) aside = FilePath + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (!TryMove(path, aside)) return false;
        log.Error($"[Error] {FileName} could not be read; kept as {Path.GetFileName(aside)}");
        return true;
    }

    private bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] cannot move {Path.GetFileName(from)} ({e.Message})");
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] cannot delete {Path.GetFileName(path)} ({e.Message})");
        }
    }
}
