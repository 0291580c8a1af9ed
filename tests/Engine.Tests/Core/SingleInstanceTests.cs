// One instance per data folder: the first holds the socket, a later launch hands its link over, and the socket takes only bounded, finished text from its owner.
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// Checks that one process at a time can own a data folder and that later launches pass their link
/// to the owner. `SingleInstance.Claim` decides the outcome, the owner then receives links through
/// `Listen`, and the tests collect them in lists filled by callbacks. Links arrive asynchronously,
/// so tests poll with `WaitFor` and lock the list while reading its count. A claimed instance has
/// to be listening before a second claim can be handed over.
/// </summary>
public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// The second value gives the file names used below, testapp.lock and testapp.socket.
    /// </summary>
    private static readonly AppIdentity Identity = new("Test app", "testapp");
    /// <summary>
    /// xUnit creates a new object of this class for each test case, so each case claims a folder of
    /// its own.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The caught `IOException` includes the one for a folder that does not exist, so a test that
    /// never created it still ends normally.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both callbacks lock the list they add to, because they may run on another thread while the
    /// test is reading it.
    /// </summary>
    private static List<string> Listening(SingleInstance instance, List<string> errors)
    {
        var received = new List<string>();
        // A short read limit: the unfinished message below is given up on at once.
        instance.Listen(l => { lock (received) received.Add(l); }, e => { lock (errors) errors.Add(e); }, TimeSpan.FromMilliseconds(200));
        return received;
    }

    /// <summary>
    /// Polls up to 200 times with 10 ms pauses, about 2 seconds, then evaluates once more so that a
    /// change during the last pause still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++) Thread.Sleep(10);
        return condition();
    }

    [Fact]
    public void A_second_launch_hands_its_link_to_the_first_and_the_first_can_be_claimed_again_once_it_ends()
    {
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(data, Identity, "", out var first));
        var errors = new List<string>();
        var received = Listening(first!, errors);
        var socket = SingleInstance.SocketPath(data, Identity);
        // Only the owner may read and write the socket. The check is skipped on Windows, where
        // `File.GetUnixFileMode` is not supported.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));

        Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(data, Identity, "testapp://api?a=1", out var second));
        Assert.Null(second);
        // A launch without a link is handed over too and arrives as an empty string, which is why
        // two messages are expected.
        Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(data, Identity, "", out _));
        Assert.True(WaitFor(() => { lock (received) return received.Count == 2; }));
        Assert.Equal(["testapp://api?a=1", ""], received);
        Assert.Empty(errors);

        first!.Dispose();
        Assert.False(File.Exists(socket));
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(data, Identity, "", out var again));
        again!.Dispose();
    }

    [Fact]
    public void A_socket_left_by_a_run_that_died_does_not_stop_the_next_one()
    {
        Directory.CreateDirectory(data);
        var path = SingleInstance.SocketPath(data, Identity);
        // A process that dies leaves its socket file; .NET removes it on a clean close, so a plain file stands in for it.
        File.WriteAllText(path, "");
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(data, Identity, "", out var instance));
        var received = Listening(instance!, []);
        Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(data, Identity, "testapp://x", out _));
        Assert.True(WaitFor(() => { lock (received) return received.Count == 1; }));
        instance!.Dispose();
    }

    [Fact]
    public void A_holder_of_the_lock_that_never_answers_is_reported_within_the_time_limit()
    {
        Directory.CreateDirectory(data);
        // Opening with `FileShare.None` takes the lock file the way a running instance would, but
        // nothing listens on a socket.
        using var held = new FileStream(Path.Combine(data, "testapp.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(SingleInstance.Outcome.NoAnswer, SingleInstance.Claim(data, Identity, "testapp://x", out var instance, TimeSpan.FromMilliseconds(300)));
        Assert.Null(instance);
        // The lower bound, a little under the 300 ms limit, shows that the claim kept waiting; the
        // upper one leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 10);
    }

    [Theory]
    [InlineData(5000, true)]   // longer than a message may be
    [InlineData(20, false)]    // never finished with a line end
    public void Messages_that_are_too_long_or_unfinished_are_refused_and_the_next_one_still_arrives(int bytes, bool newline)
    {
        Assert.Equal(SingleInstance.Outcome.First, SingleInstance.Claim(data, Identity, "", out var instance));
        var errors = new List<string>();
        var received = Listening(instance!, errors);
        // A raw socket is used because the test has to send text that breaks the message format.
        // The first case is 5000 letters and a line end, the second 20 letters with none, which is
        // refused when the 200 ms read limit runs out.
        using (var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            raw.Connect(new UnixDomainSocketEndPoint(SingleInstance.SocketPath(data, Identity)));
            raw.Send(Encoding.UTF8.GetBytes(new string('a', bytes) + (newline ? "\n" : "")));
            // Turns a missing reply into an exception after 10 seconds instead of a test that
            // never ends.
            raw.ReceiveTimeout = 10000;
            var reply = new byte[16];
            var n = raw.Receive(reply);
            Assert.Equal("refused\n", Encoding.UTF8.GetString(reply, 0, n));
        }
        Assert.Equal(SingleInstance.Outcome.HandedOver, SingleInstance.Claim(data, Identity, "testapp://after", out _));
        Assert.True(WaitFor(() => { lock (received) return received.Count == 1; }));
        Assert.Equal(["testapp://after"], received);
        // The refused message is reported once and the valid one after it adds no error.
        Assert.Single(errors);
        instance!.Dispose();
    }

    [Fact]
    public void A_data_folder_whose_socket_path_would_be_too_long_gets_one_in_the_runtime_folder()
    {
        // The folder name alone has 120 characters, so a socket inside it could not fit the 108
        // bytes that a Unix socket address holds on Linux.
        var deep = Path.Combine(data, new string('d', 120));
        var path = SingleInstance.SocketPath(deep, Identity);
        Assert.True(Encoding.UTF8.GetByteCount(path) <= 108, path);
        // Two long folders must not end up with the same socket, or separate data folders would
        // count as one instance.
        Assert.NotEqual(path, SingleInstance.SocketPath(Path.Combine(data, new string('e', 120)), Identity));
        Assert.Equal(Path.Combine(data, "testapp.socket"), SingleInstance.SocketPath(data, Identity));
    }
}
