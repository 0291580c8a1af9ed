// The real content server as a child process on loopback, for the app's downloads during the benchmark.
using System.Diagnostics;
using System.Net.Sockets;

namespace MemoryBench;

/// <summary>
/// Runs the built server through dotnet, with its database in a fresh temporary folder. Start is
/// the way to get an instance, as the constructor is private, and it returns one only after a TCP
/// connection to the port succeeds. From then on the instance owns both process and folder, and
/// Dispose ends the first before deleting the second.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly Process process;
    private readonly string data;

    private ContentServer(Process process, string data, string baseUrl)
    {
        this.process = process;
        this.data = data;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static ContentServer Start(string root, string port)
    {
        var dll = Path.Combine(root, "src", "ContentServer", "bin", "Release", "net10.0", "ContentServer.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the content server first: " + dll);
        var data = Path.Combine(Path.GetTempPath(), "chimecall-memorybench-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--root", Path.Combine(root, "build", "content", "Server"), "--db", Path.Combine(data, "events.sqlite"), "--urls", "http://127.0.0.1:" + port })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the content server");
        // Both redirected streams are drained in the background, since a full pipe would stall the
        // server.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        // A refused connection costs a 100 ms pause, so 200 attempts allow about 20 s of pauses
        // before the timeout.
        for (var i = 0; i < 200; i++)
        {
            if (process.HasExited) throw new InvalidOperationException($"the content server ended at start (is port {port} taken?)");
            try
            {
                using var client = new TcpClient();
                client.Connect("127.0.0.1", int.Parse(port, System.Globalization.CultureInfo.InvariantCulture));
                return new ContentServer(process, data, "http://127.0.0.1:" + port);
            }
            catch (SocketException) { Thread.Sleep(100); }
        }
        throw new TimeoutException("the content server did not answer");
    }

    public void Dispose()
    {
        // The process may end between the check and the kill, which then throws; that outcome is
        // as good as a kill.
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        // Waits up to 5 s so that the server has let go of its database before the folder is
        // deleted.
        process.WaitForExit(5000);
        process.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
