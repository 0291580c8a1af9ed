// The install's random identifier, kept in the data folder: what the log service gets as the device id (no hardware identifier leaves the device).
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Analytics;

public static class InstallIdentifier
{
    public const string FileName = "install_id";

    private static readonly RunState<string> current = new(Load);

    /// <summary>The identifier of this install: read from the data folder, made and stored there on first use.</summary>
    public static string Get() => current.Current;

    private static string Load(Runtime runtime)
    {
        var path = Path.Combine(runtime.DataPath, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                runtime.Log.Error($"[Error] install id file '{path}' is unreadable; making a new id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"[Error] cannot read the install id ({e.Message}); making a new id");
        }

        var id = Guid.NewGuid().ToString("N");
        // When it cannot be stored the id still serves this run; the next run makes another.
        AtomicFile.TryWriteAllText(path, id, runtime.Log, "the install id");
        return id;
    }
}
