// Reads automation commands line by line and answers each with one JSON line.
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Engine.Automation;

/// <summary>
/// One JSON object per line in, one reply line out, in order. Lines are read on a background
/// thread; commands run on the engine thread between frames. While a command that needs frames is
/// running (a job), later commands wait their turn, so replies never overtake each other.
/// </summary>
public sealed class AutomationServer
{
    private readonly EngineHost host;
    private readonly TextReader input;
    private readonly TextWriter output;
    private readonly BlockingCollection<string> lines = new();
    private readonly AutomationCommands commands;
    private AutomationJob? job;
    private Thread? reader;

    public AutomationServer(EngineHost host, TextReader input, TextWriter output)
    {
        this.host = host;
        this.input = input;
        this.output = output;
        commands = new AutomationCommands(host);
    }

    public bool HasRunningJob => job != null;

    public void Start()
    {
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "automation reader" };
        reader.Start();
    }

    public void Stop()
    {
        if (!lines.IsAddingCompleted) lines.CompleteAdding();
    }

    private void ReadLoop()
    {
        try
        {
            string? line;
            // Every line is answered, a blank one with an error, so a client can pair replies with lines.
            while ((line = input.ReadLine()) != null) lines.Add(line);
        }
        catch (IOException) { }
        finally
        {
            // The controller went away: once its last commands are served, the app stops rather than run unattended.
            lines.CompleteAdding();
        }
    }

    /// <summary>True when the input has ended and every command it sent has been answered.</summary>
    public bool Finished => lines.IsCompleted && job == null;

    public void WaitForInput(TimeSpan timeout)
    {
        if (job != null || lines.Count > 0 || lines.IsCompleted) return;
        try
        {
            if (lines.TryTake(out var line, timeout)) Handle(line);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Runs queued commands until one starts a job (which then needs frames).</summary>
    public void ServePending()
    {
        while (job == null && lines.TryTake(out var line)) Handle(line);
        if (Finished) host.Runtime.Quit();
    }

    /// <summary>Lets the running job see the frame that just ended; answers when it is done.</summary>
    public void AfterFrame()
    {
        if (job == null) return;
        if (!job.AfterFrame()) return;
        var done = job;
        job = null;
        Reply(done.Result());
    }

    private void Handle(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            Reply(Error("empty line: a command is a JSON object with a \"cmd\" text"));
            return;
        }
        JsonObject? request;
        try
        {
            request = JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException e)
        {
            Reply(Error($"malformed line: {e.Message}"));
            return;
        }
        if (request == null || request["cmd"] is not JsonValue cmdValue || !cmdValue.TryGetValue<string>(out var cmd))
        {
            Reply(Error("a command is a JSON object with a \"cmd\" text"));
            return;
        }
        try
        {
            var outcome = commands.Run(cmd, request);
            if (outcome.Job != null)
            {
                job = outcome.Job;
                if (host.FixedFrameTime)
                {
                    // Headless: run the job's frames now, so the reply describes the world after them.
                    while (job != null && !host.Runtime.QuitRequested)
                    {
                        host.StepFrame();
                        AfterFrame();
                    }
                    if (job != null) { var j = job; job = null; Reply(j.Result()); }
                }
                return;
            }
            Reply(outcome.Reply!);
        }
        catch (AutomationException e)
        {
            Reply(Error(e.Message));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or IOException or JsonException)
        {
            Reply(Error($"{cmd}: {e.Message}"));
        }
        catch (Exception e)
        {
            // Whatever a command runs into, its line still gets its one reply; the fault is logged in full.
            host.Runtime.Log.Exception(e, null, "automation command " + cmd);
            Reply(Error($"{cmd}: {e.GetType().Name}: {e.Message}"));
        }
    }

    private static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };

    private void Reply(JsonObject reply)
    {
        if (!reply.ContainsKey("ok")) reply.Insert(0, "ok", true);
        lock (output)
        {
            output.WriteLine(reply.ToJsonString());
            output.Flush();
        }
    }
}

public sealed class AutomationException(string message) : Exception(message);

/// <summary>A command that needs frames to pass before it can answer.</summary>
public abstract class AutomationJob
{
    /// <summary>Called after each frame; true when the job is finished.</summary>
    public abstract bool AfterFrame();
    public virtual JsonObject Result() => new();
}
