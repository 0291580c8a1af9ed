// The built app on a data folder whose disk is full: it still reaches home, quits cleanly and leaves no temporary files.
using System.Diagnostics;
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.App;

public sealed class FullDiskTests
{
    /// <summary>
    /// Runs the command with the data folder (its first argument) replaced, for it alone, by a small memory file
    /// system filled to the last byte (a mount namespace of its own, so no privilege is needed and
    /// nothing outside changes). Only the grown-up's first-use answers are stored there before it
    /// fills. After the command, every temporary file left there is listed on standard error as
    /// "leftover PATH SIZE".
    /// </summary>
    private const string FullDiskScript = """
        d="$1"; shift
        mount -t tmpfs -o size=1m tmpfs "$d" || { echo "cannot mount a file system at $d" >&2; exit 97; }
        echo '{"policy_agree":{"int":1},"permissionNotice":{"int":1}}' > "$d/preferences.json"
        dd if=/dev/zero of="$d/filler" bs=4k 2>/dev/null
        "$@"; rc=$?
        find "$d" \( -name '*.tmp' -o -name '*.part' \) -printf 'leftover %P %s\n' >&2
        exit $rc
        """;

    private static string AppDll()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(AppWorld.RepositoryRoot(), "src", "ChimeCall", "bin", config, "net10.0", "ChimeCall.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"build the app first: {dll}");
    }

    [Fact]
    public async Task WithAFullDiskTheAppReachesHomeQuitsCleanlyAndLeavesNoTemporaryFiles()
    {
        await using var server = await ServerFixture.StartAsync();
        var data = Directory.CreateTempSubdirectory("chimecall-fulldisk-");
        try
        {
            var psi = new ProcessStartInfo("unshare")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in new[] { "-rm", "sh", "-c", FullDiskScript, "sh", data.FullName,
                         "dotnet", AppDll(), "--headless", "--automation", "--data", data.FullName, "--server", server.BaseUrl, "--country", "US" })
                psi.ArgumentList.Add(a);
            using var app = Process.Start(psi)!;
            var errors = new List<string>();
            app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
            app.BeginErrorReadLine();

            string Send(string command)
            {
                app.StandardInput.WriteLine(command);
                app.StandardInput.Flush();
                var line = app.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(TimeSpan.FromSeconds(60)), $"no reply to {command}; stderr: {string.Join("\n", errors.TakeLast(20))}");
                return line.Result ?? throw new InvalidOperationException($"the app closed its output; stderr: {string.Join("\n", errors.TakeLast(20))}");
            }

            // A first start with nothing stored and nothing storable. The title waits on the network in real
            // time, which a busy machine stretches, so game time runs on until home (within a real-time bound).
            var reply = JsonNode.Parse(Send("""{"cmd":"advance","seconds":25}"""))!;
            var clock = Stopwatch.StartNew();
            while (reply["scene"]?.GetValue<string>() != "MainScene" && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(100);
                reply = JsonNode.Parse(Send("""{"cmd":"advance","seconds":0.5}"""))!;
            }
            Assert.Equal("MainScene", reply["scene"]?.GetValue<string>());
            Send("""{"cmd":"quit"}""");
            Assert.True(app.WaitForExit(30_000), "the app did not exit");
            app.WaitForExit();
            lock (errors)
            {
                Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}; stderr: {string.Join("\n", errors.TakeLast(30))}");
                Assert.Contains(errors, l => l.Contains("No space left on device", StringComparison.Ordinal));
                Assert.DoesNotContain(errors, l => l.StartsWith("leftover ", StringComparison.Ordinal));
                Assert.DoesNotContain(errors, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
