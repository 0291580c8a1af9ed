// The automation protocol end to end: in-process on the headless host, and against the built app.
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Exercises the JSON line protocol that drives the engine, first against a host inside the test
/// process and then against the built program. The in-process tests go through Session, which feeds
/// a whole script of commands to a headless host, waits for its run to end and returns the parsed
/// replies. Replies are matched to commands by position, so adding or removing a command shifts the
/// indexes used in the assertions. The last test talks to a separate process one command at a time
/// and also checks its exit code and the files it leaves behind.
/// </summary>
public class AutomationTests
{
    private static string Assets => Path.Combine(TestWorld.RepositoryRoot(), "assets");

    /// <summary>Runs the headless host on the demo scene with the given command lines; returns the reply lines.</summary>
    private static List<JsonObject> Session(params string[] commands)
    {
        // A fresh GUID folder per session keeps stored preferences and logs of one run from
        // reaching another.
        var data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var options = HostOptions.Parse(["--headless", "--automation", "--data", data, "--resources", Assets]);
        var output = new StringWriter();
        using (var host = new HeadlessHost(options))
        {
            // The whole script is supplied up front. A script without a quit command still
            // finishes, because the run also ends when the reader has no more lines; the
            // malformed-command test depends on that.
            host.AutomationInput = new StringReader(string.Join("\n", commands) + "\n");
            host.AutomationOutput = output;
            host.LoadFirstScene("demo/core");
            // The run goes to another thread so that a host which never ends fails the assertion
            // after 60 seconds instead of blocking the test run.
            var run = Task.Run(host.Run);
            Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the session did not end");
        }
        // Each non-empty output line must be one complete JSON object; anything else the host
        // printed there would make the parse or the cast throw.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
    }

    /// <summary>
    /// Shows that commands run strictly in order against one shared scene: the values read back
    /// later depend on the time, taps and key sent earlier in the same script.
    /// </summary>
    [Fact]
    public void Commands_drive_time_touches_and_keys_and_read_the_scene_back()
    {
        var replies = Session(
            """{"cmd":"scene"}""",
            """{"cmd":"advance","seconds":3.1}""",
            """{"cmd":"get","object":"Counter","component":"TapCounter","field":"seconds"}""",
            """{"cmd":"tap","x":100,"y":100}""",
            """{"cmd":"tap","object":"Spinner"}""",
            """{"cmd":"drag","from":[100,100],"to":[500,100],"seconds":0.5}""",
            """{"cmd":"key","key":"back"}""",
            """{"cmd":"get","object":"Counter","component":"TapCounter","field":"taps"}""",
            """{"cmd":"get","object":"Counter","component":"TapCounter","field":"backPresses"}""",
            """{"cmd":"find","object":"Spinner"}""",
            """{"cmd":"find","object":"Hidden/Child"}""",
            """{"cmd":"find","object":"Nobody"}""",
            """{"cmd":"get","type":"TapCounter","field":"instances"}""",
            """{"cmd":"log","since":0}""",
            """{"cmd":"quit"}""");
        Assert.All(replies, r => Assert.True((bool)r["ok"]!, r.ToJsonString()));
        Assert.Equal("demo/core", (string)replies[0]["scene"]!);
        // Time advances in steps of 1/60 second, so 3.1 seconds is 3.1 × 60 = 186 frames.
        Assert.Equal(186, (int)replies[1]["frames"]!);
        Assert.Equal(3, (int)replies[2]["value"]!);
        // Three taps come from the two tap commands and the drag, whose press counts too. The back
        // key goes to its own counter, checked next.
        Assert.Equal(3, (int)replies[7]["value"]!);
        Assert.Equal(1, (int)replies[8]["value"]!);
        var spinner = replies[9];
        Assert.True((bool)spinner["active"]!);
        Assert.Equal(new[] { 540.0, 760.0 }, spinner["screenRect"]!.AsArray().Take(2).Select(n => (double)n!));
        Assert.False((bool)replies[10]["active"]!);
        // Finding nothing is a valid answer with ok true and found false, whereas tapping an
        // object that does not exist is an error, as the next test shows.
        Assert.False((bool)replies[11]["found"]!);
        Assert.True((int)replies[12]["value"]! >= 1);
        // The tap aimed at Spinner gave no coordinates, so this log line shows that the object's
        // name was resolved to a screen position.
        Assert.Contains(replies[13]["lines"]!.AsArray(), l => ((string)l!["text"]!).Contains("tap 2 at 540,1160"));
    }

    /// <summary>
    /// Five bad lines fail in different ways: not JSON, no cmd, an unknown cmd, a missing argument
    /// and a missing target. The valid sixth must still succeed, so an error may not end the
    /// session.
    /// </summary>
    [Fact]
    public void A_malformed_or_unknown_command_gets_an_error_and_the_app_keeps_answering()
    {
        var replies = Session("not json", """{"nocmd":1}""", """{"cmd":"fly"}""", """{"cmd":"advance"}""", """{"cmd":"tap","object":"Nobody"}""", """{"cmd":"scene"}""");
        Assert.Equal(6, replies.Count);
        Assert.All(replies.Take(5), r => Assert.False((bool)r["ok"]!));
        Assert.Contains("unknown command 'fly'", (string)replies[2]["error"]!);
        Assert.True((bool)replies[5]["ok"]!);
    }

    /// <summary>
    /// 1e999 overflows a double to infinity, so it is refused as not finite. 1e300 is finite but
    /// far beyond the range of a float (about 3.4e38), hence its separate message.
    /// </summary>
    [Fact]
    public void Blank_lines_numbers_that_are_not_finite_and_negative_durations_each_get_one_error_reply()
    {
        (string Line, string Error)[] bad =
        [
            ("", "empty line"),
            ("   ", "empty line"),
            ("""{"cmd":"advance","seconds":1e999}""", "\"seconds\" must be a finite number"),
            ("""{"cmd":"advance","seconds":-1}""", "\"seconds\" must be between 0 and 3600"),
            ("""{"cmd":"drag","from":[100,100],"to":[500,100],"seconds":-0.5}""", "\"seconds\" must be between 0 and 3600"),
            ("""{"cmd":"drag","from":[1e999,100],"to":[500,100]}""", "\"from\" must be [x, y] of finite numbers"),
            ("""{"cmd":"touch","phase":"began","x":-1e999,"y":5}""", "\"x\" must be a finite number"),
            ("""{"cmd":"tap","x":1e300,"y":5}""", "a coordinate is too large"),
            ("""{"cmd":"log","since":"NaN"}""", "\"since\" must be a number"),
        ];
        // The valid command goes last, so its reply both proves the session survived and reports
        // the state the refused lines left behind.
        var replies = Session([.. bad.Select(b => b.Line), """{"cmd":"scene"}"""]);
        // Blank lines are answered as well. If they were skipped, the replies would no longer line
        // up with the bad array by index.
        Assert.Equal(bad.Length + 1, replies.Count);
        for (var i = 0; i < bad.Length; i++)
        {
            Assert.False((bool)replies[i]["ok"]!, bad[i].Line);
            Assert.Contains(bad[i].Error, (string)replies[i]["error"]!);
        }
        // Nothing was run by the refused commands.
        Assert.Equal(0, (int)replies[^1]["frame"]!);
    }

    /// <summary>
    /// Covers what the in-process host cannot: real standard streams, a real exit code, and an
    /// image and a log written to disk.
    /// </summary>
    [Fact]
    public void The_built_demo_program_answers_over_standard_input_and_output_and_takes_screenshots()
    {
        var data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        using var app = AppProcess.StartDemo("--data", data, "--resources", Assets, "--size", "1536x2048");
        Assert.Equal("demo/core", (string)app.Send("""{"cmd":"scene"}""")["scene"]!);
        // Half a second at 60 frames per second is 30 frames, the same step as in the headless
        // host.
        Assert.Equal(30, (int)app.Send("""{"cmd":"advance","seconds":0.5}""")["frames"]!);
        var shot = Path.Combine(data, "shot.png");
        var reply = app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = shot });
        Assert.True((bool)reply["ok"]!, reply.ToJsonString());
        // The picture has the width asked for with --size.
        Assert.Equal(1536, (int)reply["width"]!);
        var png = File.ReadAllBytes(shot);
        // These are the first four bytes of the PNG signature, enough to tell that the file is a
        // PNG and not just named like one.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True((bool)app.Send("""{"cmd":"prefs"}""")["ok"]!);
        // The program has to be told to quit before the wait, since it otherwise keeps listening
        // for commands.
        app.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, app.WaitForExit());
        Assert.True(File.Exists(Path.Combine(data, "logs", "engine-demo.log")));
    }
}
