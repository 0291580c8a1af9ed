// The call list against the real content server: the download walk in its fixed order, present videos, failures, changed files and hiding the list mid-download.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;

namespace ChimeCall.Tests.Calls;

/// <summary>
/// Checks the call list's download walk in a headless app against a live content server. Most tests
/// open the list through CallWorld, let Watch sample the eight buttons frame by frame until the
/// walk ends, and then compare bars, colours and files with the fixed order. Two signs mark the
/// end: the success preference becomes 1 only after a complete walk, while corDownload becomes null
/// after a failed or stopped one too. The data folder outlives a CallWorld, so a second one on the
/// same folder acts as a later start of the app.
/// </summary>
public sealed class CallListTests
{
    /// <summary>
    /// Button numbers in the order the walk visits them. The expected results follow from it: a
    /// failure at 4 leaves 7, 6 and 1 done and 4, 5, 3, 0 and 2 still to do.
    /// </summary>
    private static readonly int[] Order = [7, 6, 1, 4, 5, 3, 0, 2];

    /// <summary>
    /// Watches the list frame by frame until the walk ends: the buttons whose bar showed, in the order
    /// the bars appeared, and the frame in which each button turned white.
    /// </summary>
    private static (List<int> Bars, Dictionary<int, long> WhiteAt) Watch(CallWorld w, Func<bool> done, double realSeconds = 60)
    {
        var bars = new List<int>();
        var whiteAt = new Dictionary<int, long>();
        // RunUntil calls the condition once before each frame, so the sampling sits inside it.
        // TryAdd keeps the first frame in which a button was white, and a bar is listed once, when
        // first seen.
        Assert.True(w.RunUntil(() =>
        {
            for (var n = 0; n < 8; n++)
            {
                if (w.BarShown(n) && !bars.Contains(n)) bars.Add(n);
                if (w.IsWhite(n)) whiteAt.TryAdd(n, w.Runtime.Clock.FrameCount);
            }
            // Asked after the sampling, so changes made in the walk's last frame are still
            // recorded.
            return done();
        }, realSeconds), "the download walk did not end");
        return (bars, whiteAt);
    }

    /// <summary>The buttons turned white in the walk's order (several may turn white in the same frame).</summary>
    private static void AssertWhiteInOrder(Dictionary<int, long> whiteAt, IReadOnlyList<int> order)
    {
        // Comparing both sides sorted first shows that exactly these buttons turned white, none
        // missing and none extra. The loop then allows ties: 7 and 6 both at frame 40 pass, but 7
        // at frame 41 with 6 at frame 40 fails.
        Assert.Equal(order.Order(), whiteAt.Keys.Order());
        for (var i = 1; i < order.Count; i++)
            Assert.True(whiteAt[order[i - 1]] <= whiteAt[order[i]], $"button {order[i]} turned white before {order[i - 1]}");
    }

    [Fact]
    public void A_first_opening_downloads_every_video_in_the_fixed_order_and_a_later_one_finds_them_all()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        // The first app is disposed at the end of this block, before the second one opens the same
        // data folder.
        using (var w = new CallWorld(data.Path, server.BaseUrl))
        {
            w.OpenList();
            Assert.All(Enumerable.Range(0, 8), n => Assert.True(w.IsGrey(n), $"button {n} is not grey at the start"));
            var (bars, whiteAt) = Watch(w, () => w.DownloadSuccess == 1);
            Assert.Equal(Order, bars);
            AssertWhiteInOrder(whiteAt, Order);
            // Each download ends before the next button's: no two of them turn white in the same frame.
            Assert.Equal(8, whiteAt.Values.Distinct().Count());
            Assert.All(Enumerable.Range(0, 8), n => Assert.False(w.BarShown(n)));
            Assert.All(Enumerable.Range(0, 8), n => Assert.Equal(
                File.ReadAllBytes(Path.Combine(server.Root, "media", $"{n}_EN.mp4")), File.ReadAllBytes(Path.Combine(w.Dlc, $"{n}_EN.mp4"))));
            Assert.Null(w.List.corDownload);
            Assert.True(AutoCall.isCallList);
        }

        // Created after the first app's downloads, so the zero expected below concerns the second
        // opening alone.
        var media = server.CountRequests("/media/*");
        using var again = new CallWorld(data.Path, server.BaseUrl);
        // The first run stored the success mark in this data folder. Left there, it would end the
        // next Watch at its first sample, before the walk had done anything.
        again.Runtime.Preferences.DeleteKey(ChimeCall.Phone.CallDepth.DownloadSuccessKey);
        again.OpenList();
        // Every video is present: the walk finds them in the opening's first frames, with no bar and no request.
        var (bars2, whiteAt2) = Watch(again, () => again.DownloadSuccess == 1, 5);
        Assert.Empty(bars2);
        Assert.Single(whiteAt2.Values.Distinct());
        Assert.Equal(8, whiteAt2.Count);
        Assert.Equal(0, media.Count);
    }

    /// <summary>
    /// Two ways for video 4 to be missing: a fault rule that answers 404, or the file moved aside
    /// on the server's disk. The test undoes each in its own way before the list is opened again.
    /// </summary>
    public static TheoryData<string> MissingOnServer => new() { "fault switch", "file removed" };

    [Fact]
    public void A_grey_button_answers_a_tap_with_a_shake_and_a_click_and_starts_no_call_and_a_starting_call_shakes_none()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        server.AddFault(new { pattern = "/media/4_EN.mp4", status = 404 });
        using var w = new CallWorld(data.Path, server.BaseUrl);
        w.OpenList();
        // The walk fails at video 4 and never sets the success mark, so its end shows only in
        // corDownload.
        Watch(w, () => w.List.corDownload == null);
        Assert.Single(NativePopupOverlay.Instance.Alerts).Ok();
        w.Frames(2);
        Assert.True(w.IsGrey(4));

        var mark = w.Runtime.Sounds.Count;
        w.Tap(w.Button(4));
        var shake = w.Button(4).GetComponent<CallBtnWaiting>()!;
        Assert.True(shake.IsShaking);
        w.Frames(6);
        Assert.NotEqual(0f, w.Button(4).Transform.LocalEulerAngles.Z);
        Assert.Contains("mover", w.SoundsSince(mark));
        // Runs 0.1 s past the shake's length; the angle must then be exactly 0 again, so a tap
        // leaves no tilt behind.
        w.Seconds(CallBtnWaiting.ShakeTime + 0.1);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, w.Button(4).Transform.LocalEulerAngles.Z);
        Assert.Null(w.List.touchBenStep);
        Assert.Equal(1, ChimeCall.App.SwipeTest.curState);

        // A white button starts its call; the grey one tapped during the cool-down stays still.
        w.Tap(w.Button(7));
        // A running touchBenStep means the call from button 7 is starting. The tap on 4 has to
        // fall in this time, since the same button did shake when no call was starting.
        Assert.NotNull(w.List.touchBenStep);
        w.Tap(w.Button(4));
        Assert.False(shake.IsShaking);
    }

    [Theory]
    [MemberData(nameof(MissingOnServer))]
    public void A_video_missing_on_the_server_shows_the_box_leaves_the_rest_grey_and_the_next_opening_starts_again(string how)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var original = Path.Combine(server.Root, "media", "4_EN.mp4");
        var kept = original + ".kept";
        if (how == "fault switch") server.AddFault(new { pattern = "/media/4_EN.mp4", status = 404 });
        else File.Move(original, kept);
        using var w = new CallWorld(data.Path, server.BaseUrl);
        w.OpenList();
        Watch(w, () => w.List.corDownload == null);

        var alert = Assert.Single(NativePopupOverlay.Instance.Alerts);
        Assert.Equal("", alert.Title);
        Assert.Equal(LocalizationTable.GetText("download_failed"), alert.Message);
        // 7, 6 and 1 come before 4 in the walk and were finished. 4 failed and the walk stopped
        // there, so 5, 3, 0 and 2 were never tried.
        Assert.All(new[] { 7, 6, 1 }, n => Assert.True(w.IsWhite(n)));
        Assert.All(new[] { 4, 5, 3, 0, 2 }, n => Assert.True(w.IsGrey(n)));
        Assert.True(w.BarShown(4));
        Assert.Equal(0, w.DownloadSuccess);
        Assert.Contains(w.Log, l => l.Contains("Catch", StringComparison.Ordinal));

        alert.Ok();
        w.Frames(2);
        w.Back();
        w.Seconds(0.6);
        Assert.False(AutoCall.isCallList);
        if (how == "fault switch") server.ClearFaults();
        else File.Move(kept, original);
        w.OpenList();
        // Guards against a mixed state on reopening: IsWhite and IsGrey each check colour and
        // interactability together, so a white button that cannot be tapped would match neither.
        Assert.All(Enumerable.Range(0, 8), n => Assert.True(w.IsGrey(n) || w.IsWhite(n)));
        var (bars, whiteAt) = Watch(w, () => w.DownloadSuccess == 1);
        // Only the five missing videos show a bar. The three kept from the first opening turn
        // white without one, which is why the white order below is still checked over all eight.
        Assert.Equal([4, 5, 3, 0, 2], bars);
        AssertWhiteInOrder(whiteAt, Order);
    }

    [Fact]
    public void A_video_whose_file_changed_on_the_server_is_downloaded_again()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using (var first = new CallWorld(data.Path, server.BaseUrl))
        {
            first.OpenList();
            Watch(first, () => first.DownloadSuccess == 1);
        }

        // Video 3 is replaced on the server and listed with its new checksum.
        var media = Path.Combine(server.Root, "media", "3_EN.mp4");
        // Video 6 serves as the new content, so the replacement is a playable file with a
        // different checksum.
        File.Copy(Path.Combine(server.Root, "media", "6_EN.mp4"), media, overwrite: true);
        var checksum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(media)));
        var listPath = Path.Combine(server.Root, "contents", "list.json");
        var list = JsonNode.Parse(File.ReadAllText(listPath))!;
        var item = list["data"]!["album_list"]!.AsArray().First(a => a!["album_item_id"]!.GetValue<int>() == 3)!;
        item["data"]!["checksum"] = checksum;
        item["data"]!["size"] = new FileInfo(media).Length;
        File.WriteAllText(listPath, list.ToJsonString());

        using var w = new CallWorld(data.Path, server.BaseUrl);
        w.OpenList();
        // The success mark is still 1 from the first run and would end the watch at once, so the
        // end of the walk is used instead.
        var (bars, _) = Watch(w, () => w.List.corDownload == null);
        Assert.Equal([3], bars);
        Assert.Equal(File.ReadAllBytes(media), File.ReadAllBytes(Path.Combine(w.Dlc, "3_EN.mp4")));
        // The marker file carries the checksum in its name, which shows that the new version, not
        // the earlier one, was recorded.
        Assert.True(File.Exists(Path.Combine(w.Dlc, $"3_EN_{checksum}_.bin")));
        Assert.All(Enumerable.Range(0, 8), n => Assert.True(w.IsWhite(n)));
    }

    [Fact]
    public void Hiding_the_list_during_a_download_stops_it_without_a_success_mark_or_a_half_file()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        // Slow answers keep the first download running while the list is closed.
        server.AddFault(new { pattern = "/media/*", latencyMs = 1500 });
        using var w = new CallWorld(data.Path, server.BaseUrl);
        w.OpenList();
        // 7 is first in the walk, so its bar shows that a download is really under way before the
        // list is closed.
        Assert.True(w.RunUntil(() => w.BarShown(7), 10));
        w.Back();
        w.Seconds(0.6);

        Assert.Equal(0, SwipeTestDepth());
        Assert.False(w.List.GameObject.ActiveInHierarchy);
        Assert.Null(w.List.corDownload);
        Assert.False(AutoCall.isCallList);
        Assert.Equal(System.Numerics.Vector3.Zero, w.List.Transform.LocalPosition);
        // Long enough for the slow answer to have arrived: nothing is written from it.
        w.RunUntil(() => false, 3);
        Assert.Equal(0, w.DownloadSuccess);
        // The folder may not exist when nothing was ever written, which counts as empty. Otherwise
        // neither a video, a partial file nor a marker may be left.
        Assert.Empty(Directory.Exists(w.Dlc) ? Directory.GetFiles(w.Dlc).Select(Path.GetFileName) : []);
    }

    private static int SwipeTestDepth() => ChimeCall.App.SwipeTest.curState;
}
