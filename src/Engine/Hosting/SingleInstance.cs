// One running program per data folder: the first launch holds a lock and listens on a local socket; a later launch hands its link over and ends.
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Hosting;

/// <summary>
/// The lock file (an advisory lock the system drops when the process ends) says who is first; the
/// socket carries one line per later launch: the link, or an empty line to be brought forward. The
/// socket is readable by its owner only, every message is bounded and read within a time limit, and
/// the receiver checks the link before the program sees it.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const int MaxMessageBytes = 4096;
    /// <summary>Unix socket paths are limited to about a hundred bytes.</summary>
    private const int MaxSocketPath = 100;
    private static readonly TimeSpan DefaultReadLimit = TimeSpan.FromSeconds(2);

    private readonly FileStream lockFile;
    private readonly Socket listener;
    private readonly string socketPath;
    private volatile bool disposed;

    private SingleInstance(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
    }

    /// <summary>The outcome of a launch: this process is the first (and listens), or the link went to the one that is.</summary>
    public enum Outcome { First, HandedOver, NoAnswer }

    /// <summary>
    /// Becomes the program's one instance for <paramref name="dataPath"/>, or hands <paramref name="link"/>
    /// (empty: just come forward) to the instance that already is. <paramref name="instance"/> is set only for <see cref="Outcome.First"/>.
    /// </summary>
    public static Outcome Claim(string dataPath, AppIdentity identity, string link, out SingleInstance? instance, TimeSpan? answerLimit = null)
    {
        instance = null;
        Directory.CreateDirectory(dataPath);
        var socketPath = SocketPath(dataPath, identity);
        var lockPath = Path.Combine(dataPath, identity.Id + ".lock");
        FileStream held;
        try
        {
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            // Another process holds the lock: it is (or is about to be) listening.
            return HandOver(socketPath, link, answerLimit ?? TimeSpan.FromSeconds(5)) ? Outcome.HandedOver : Outcome.NoAnswer;
        }
        // The lock is ours, so a socket file left by a process that died is stale.
        try { File.Delete(socketPath); } catch (IOException) { }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(8);
        }
        catch
        {
            listener.Dispose();
            held.Dispose();
            throw;
        }
        instance = new SingleInstance(held, listener, socketPath);
        return Outcome.First;
    }

    /// <summary>
    /// Takes messages on a background thread; each checked line goes to <paramref name="received"/> (on that thread).
    /// A sender gets <paramref name="readLimit"/> (default 2 s) to finish its line.
    /// </summary>
    public void Listen(Action<string> received, Action<string> error, TimeSpan? readLimit = null)
    {
        var limit = readLimit ?? DefaultReadLimit;
        var thread = new Thread(() => AcceptLoop(received, error, limit)) { IsBackground = true, Name = "single instance" };
        thread.Start();
    }

    private void AcceptLoop(Action<string> received, Action<string> error, TimeSpan limit)
    {
        while (!disposed)
        {
            Socket client;
            try { client = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!disposed) error($"[Error] second-launch socket stopped: {e.Message}");
                return;
            }
            using (client)
            {
                var line = ReadLine(client, limit);
                if (line == null)
                {
                    error("[Error] a second launch sent a message that was too long, not text, or not finished in time");
                    TrySend(client, "refused\n");
                    continue;
                }
                received(line);
                TrySend(client, "ok\n");
            }
        }
    }

    /// <summary>One line of at most <see cref="MaxMessageBytes"/> of UTF-8 text within the read limit; null otherwise.</summary>
    private static string? ReadLine(Socket client, TimeSpan limit)
    {
        client.ReceiveTimeout = (int)Math.Max(1, limit.TotalMilliseconds);
        var buffer = new byte[MaxMessageBytes + 1];
        var length = 0;
        try
        {
            while (length < buffer.Length)
            {
                var n = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
                if (n == 0) break;
                var end = Array.IndexOf(buffer, (byte)'\n', length, n);
                length += n;
                if (end >= 0) return Decode(buffer.AsSpan(0, end));
            }
        }
        catch (SocketException) { }
        return null;
    }

    private static string? Decode(ReadOnlySpan<byte> bytes)
    {
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    private static bool HandOver(string socketPath, string link, TimeSpan limit)
    {
        if (Encoding.UTF8.GetByteCount(link) >= MaxMessageBytes || link.Contains('\n', StringComparison.Ordinal)) return false;
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.SendTimeout = socket.ReceiveTimeout = (int)Math.Max(1, limit.TotalMilliseconds);
                socket.Connect(new UnixDomainSocketEndPoint(socketPath));
                socket.Send(Encoding.UTF8.GetBytes(link + "\n"));
                return ReadLine(socket, limit) == "ok";
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                // The first instance has the lock but may not be listening yet.
                Thread.Sleep(50);
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }

    /// <summary>The socket in the data folder when its path is short enough, else in the user's runtime folder, named after the data folder.</summary>
    public static string SocketPath(string dataPath, AppIdentity identity)
    {
        var inData = Path.Combine(Path.GetFullPath(dataPath), identity.Id + ".socket");
        if (Encoding.UTF8.GetByteCount(inData) <= MaxSocketPath) return inData;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataPath))))[..16].ToLowerInvariant();
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtimeDir) && Directory.Exists(runtimeDir) ? runtimeDir : Path.GetTempPath();
        return Path.Combine(folder, $"{identity.Id}-{hash}.socket");
    }

    private static void TrySend(Socket client, string text)
    {
        try { client.Send(Encoding.UTF8.GetBytes(text)); }
        catch (SocketException) { }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        listener.Dispose();
        try { File.Delete(socketPath); } catch (IOException) { }
        lockFile.Dispose();
    }
}
