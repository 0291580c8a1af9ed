// The video player on real files made with ffmpeg: prepare, play through to the end in frame time, loop, stop, and files that cannot play.
using Engine.Audio;
using Engine.Video;

namespace Engine.Tests.Media;

/// <summary>
/// Drives the video player from preparing to stopping, on files produced by ffmpeg and on files
/// that cannot play. Preparing happens in the background and shows only as frames are ticked, so
/// tests call Prepare or Play and then use TickUntil to wait for a state. Two clocks matter:
/// playback time advances by the length passed to Tick, while decoding takes real time, which is
/// why some loops sleep between ticks. The shared test video is made once and only read; each test
/// has its own Runtime.
/// </summary>
public class VideoPlayerTests
{
    /// <summary>
    /// The factory runs on first use and its path serves all later tests. A failure is kept as
    /// well: Lazy rethrows the same exception on each later read of Value.
    /// </summary>
    private static readonly Lazy<string> TestVideo = new(() =>
    {
        // Two seconds of ffmpeg's test pattern at 25 frames per second, with a 660 Hz tone.
        var path = Path.Combine(MediaFixtures.TempFolder("video"), "pattern.mp4");
        MediaFixtures.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc=duration=2:size=320x240:rate=25",
            "-f", "lavfi", "-i", "sine=frequency=660:duration=2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path);
        return path;
    });

    private static VideoPlayer Player(string? file = null)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        if (file != null) player.Url = file;
        return player;
    }

    /// <summary>Ticks frames at a window's pace until the condition holds.</summary>
    private static bool TickUntil(Runtime rt, Func<bool> done, int maxFrames = 600)
    {
        // The condition is tested before the first tick and once more after the loop, so it is
        // called again after it has held. A condition that counts or records has to allow for that
        // extra call. 600 frames are about ten seconds.
        for (var i = 0; i < maxFrames && !done(); i++) rt.TickAtWindowPace();
        return done();
    }

    [Fact]
    public void APlayerThatSkipsTheSoundTrackShowsThePictureInPlanesAndPlaysNoSound()
    {
        using var rt = new Runtime();
        var player = Player(TestVideo.Value);
        player.SkipAudioTrack = true;
        player.Prepare();
        Assert.True(TickUntil(rt, () => player.IsPrepared));
        // The count marks a place in the sound record; Since(sounds) then returns only what
        // started after it.
        var sounds = rt.Sounds.Count;
        player.Play();
        Assert.True(TickUntil(rt, () => player.Frame >= 10));
        Assert.Empty(rt.Sounds.Since(sounds));
        // The frames arrive as the decoder's planes; reading pixels still gives the picture.
        Assert.True(player.Texture!.IsYuv);
        Assert.Equal((320, 240), (player.Texture.Width, player.Texture.Height));
        // Looks for a middling value, since a buffer holding only 0 and 255 bytes is no sign of a
        // decoded test pattern.
        Assert.Contains(player.Texture.RawPixels.ToArray(), b => b is > 20 and < 235);
    }

    /// <summary>
    /// A tick as long as two video frames can show only one of them, so one is dropped for each one
    /// shown. Of 50 frames, 49 remain after the first: about 25 shown and 24 dropped.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Frames_a_slow_screen_cannot_show_are_counted_as_dropped(int videoFramesPerTick, int droppedPerShown)
    {
        // Headless, each tick waits for the decoder, so what is dropped depends only on the tick length.
        using var rt = new Runtime(new RuntimeOptions { Headless = true });
        var player = Player(TestVideo.Value);
        player.Prepare();
        Assert.True(TickUntil(rt, () => player.IsPrepared));
        player.Play();
        var shown0 = player.FramesShown;
        while (player.IsPlaying) rt.Tick(videoFramesPerTick / player.FrameRate);
        var shown = player.FramesShown - shown0;
        Assert.Equal(player.FrameCount, shown + player.FramesDropped + 1); // the first frame was shown when it prepared
        // One frame of slack either way, because 49 does not divide evenly into pairs.
        Assert.InRange(player.FramesDropped, droppedPerShown * shown - 1, droppedPerShown * shown + 1);
        Assert.Equal(0, player.LateUpdates);
    }

    [Fact]
    public void AFilePreparesPlaysThroughAndStopsAtItsEndInFrameTime()
    {
        using var rt = new Runtime();
        var player = Player(TestVideo.Value);
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Prepare();
        // Prepare returns before the file is ready; IsPrepared turns true only in the ticks that
        // follow.
        Assert.False(player.IsPrepared);
        Assert.True(TickUntil(rt, () => player.IsPrepared));
        Assert.Equal((320, 240), (player.Width, player.Height));
        Assert.Equal(25, player.FrameRate, 3);
        Assert.InRange(player.Length, 1.95, 2.05);
        Assert.NotNull(player.Texture);
        Assert.Equal(0, player.Frame);
        Assert.False(player.IsPlaying);
        // ToArray takes a copy, so the comparison at the end is with the first picture and not
        // with the texture's current content.
        var firstPicture = player.Texture.RawPixels.ToArray();

        var sounds = rt.Sounds.Count;
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal("pattern", Assert.Single(rt.Sounds.Since(sounds)).Clip);
        var frames = 0;
        // The limit of 300 frames ends the loop if playback does not. The sleep gives the decoder
        // real time to work but does not move the video, which goes by the 1/60 s of each tick.
        while (player.IsPlaying && frames < 300)
        {
            Thread.Sleep(3);
            rt.Tick(1 / 60.0);
            frames++;
        }

        // Two seconds at 60 frames per second end on the 120th frame.
        Assert.InRange(frames, 119, 121);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPrepared);
        Assert.Equal(1, ends);
        Assert.Equal(player.FrameCount - 1, player.Frame);
        // Fewer than the file's 50 frames may be shown, since a decoder that falls behind does not
        // hold playback up.
        Assert.InRange(player.FramesShown, 45, 51);
        Assert.NotEqual(firstPicture, player.Texture.RawPixels.ToArray());
        // The sound track went through the mixer: the tone is in the captured output.
        var heard = MediaFixtures.Left(rt.Audio().Capture.ReadLast(1.0f));
        Assert.InRange(MediaFixtures.DominantFrequency(heard, AudioSystem.OutputRate), 650f, 670f);
        Assert.Equal([TestVideo.Value], rt.GetOrAddSystem<VideoSystem>().Played);

        // Playing again after the end starts from the beginning.
        player.Play();
        Assert.True(TickUntil(rt, () => player.Time > 0.5));
        Assert.True(player.IsPlaying);
        // Half a second at 25 frames per second is frame 12 or 13; carrying on from the old end
        // would give 49.
        Assert.InRange(player.Frame, 10, 16);
    }

    [Fact]
    public void ALoopingVideoStartsOverAndPauseHoldsIt()
    {
        using var rt = new Runtime();
        var player = Player(TestVideo.Value);
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        // Play without Prepare starts the preparing itself, so IsPlaying turns true only some
        // ticks later.
        player.Play();
        Assert.True(TickUntil(rt, () => player.IsPlaying));
        // The next pass is decoded ahead, so going round costs only a few frames of standing still, where
        // starting the decoder afresh would cost a dozen (counted around the loop point only: a busy
        // machine may hold up any frame of the pass).
        var stalls = new List<int>();
        var loopFrame = -1;
        var ticks = 0;
        var last = player.Time;
        // The condition doubles as a recorder: each call counts a tick and notes it when the time
        // has not moved. The calls before the first tick and after the last one note a stall too,
        // but they lie far from the loop point: the pass takes about 120 ticks, and 0.3 s into the
        // next is some 18 ticks on.
        Assert.True(TickUntil(rt, () =>
        {
            ticks++;
            if (player.Time == last) stalls.Add(ticks);
            if (ends == 1 && loopFrame < 0) loopFrame = ticks;
            last = player.Time;
            return ends == 1 && player.Time > 0.3;
        }, 400));
        // Nine calls lie within 4 of the loop point, and at most four of them may have stood
        // still.
        Assert.InRange(stalls.Count(f => Math.Abs(f - loopFrame) <= 4), 0, 4);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Frame, 5, 12);

        player.Pause();
        var (at, frame) = (player.Time, player.Frame);
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);
        Assert.Equal((at, frame), (player.Time, player.Frame));
        player.Play();
        rt.Tick(1 / 60.0);
        // One tick after a pause must pass the old position, which was beyond 0.3 s; a restart
        // would be at about 0.02 s.
        Assert.True(player.Time > at);

        player.Stop();
        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Equal(0, player.Time);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("missing")]
    [InlineData("sound only")]
    public void AFileThatCannotPlayNeverPreparesAndSaysWhyOnce(string kind)
    {
        var dir = MediaFixtures.TempFolder("bad-video");
        var file = Path.Combine(dir, "call.mp4");
        // The "missing" row has no case, so its file is not created. The garbage bytes follow a
        // fixed formula and are the same in each run; the sound-only file is valid but has no
        // picture.
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(file, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray()); break;
            case "sound only": MediaFixtures.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "sine=duration=1", "-c:a", "aac", file); break;
        }
        using var rt = new Runtime();
        var player = Player(file);
        var errors = 0;
        player.ErrorReceived += (_, _) => errors++;

        player.Play();
        // The sleeps add up to at least half a second, time for the background attempt to fail.
        for (var i = 0; i < 100; i++)
        {
            rt.Tick(1 / 60.0);
            Thread.Sleep(5);
            // A caller that keeps asking (as an intro waiting for its video does) gets no new attempts.
            player.Prepare();
        }

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        // Play and a hundred Prepare calls give one error event and one log line, so a failed file
        // is remembered.
        Assert.Equal(1, errors);
        Assert.Single(rt.Log.Since(0), l => l.Text.Contains("cannot be played") && l.Text.Contains(file));
    }

    [Fact]
    public void MissingFfmpegIsReportedOnceAndNothingPrepares()
    {
        var options = new RuntimeOptions();
        // Only the Runtime gets the false path; TestVideo still runs the real ffmpeg, so the video
        // file itself is good.
        options.Settings["ffmpeg"] = "/nonexistent/ffmpeg";
        using var rt = new Runtime(options);
        var first = Player(TestVideo.Value);
        var second = Player(TestVideo.Value);
        first.Prepare();
        second.Play();
        for (var i = 0; i < 20; i++) rt.Tick(1 / 60.0);

        Assert.False(first.IsPrepared || second.IsPrepared);
        // Two players need the tool, but the message appears once for the Runtime, not once for
        // each player.
        Assert.Single(rt.Log.Since(0), l => l.Text == MediaTools.MissingMessage);
    }

    [Fact]
    public void ABuiltInClipLoadsAsAPointerToItsFileAndPlays()
    {
        var root = MediaFixtures.TempFolder("video-resources");
        var folder = Path.Combine(root, "Intro", "Videos", "Portrait");
        Directory.CreateDirectory(folder);
        File.Copy(TestVideo.Value, Path.Combine(folder, "9_16.mp4"));
        using var rt = new Runtime(new RuntimeOptions { ResourceRoots = [root] });

        // The resource name is the path below the root without its extension. A name with no file
        // behind it gives null, as the 3_4 line shows.
        var clip = Resources.Load<VideoClip>("Intro/Videos/Portrait/9_16");
        Assert.NotNull(clip);
        Assert.Equal("9_16", clip.Name);
        Assert.Equal(Path.Combine(folder, "9_16.mp4"), clip.FilePath);
        Assert.Null(Resources.Load<VideoClip>("Intro/Videos/Portrait/3_4"));

        var player = Player();
        player.Clip = clip;
        player.Play();
        Assert.True(TickUntil(rt, () => player.IsPlaying));
        // Setting Clip is enough to switch the source; the test does not set Source itself.
        Assert.Equal(VideoSource.VideoClip, player.Source);

        // Clearing forgets the clip and blanks the picture.
        player.Clear();
        Assert.Null(player.Clip);
        Assert.False(player.IsPrepared);
        Assert.All(player.Texture!.RawPixels.ToArray(), b => Assert.Equal(0, b));
        Assert.Equal((1, 1), (player.Texture.Width, player.Texture.Height));
    }

    [Fact]
    public void ProbeOutputIsReadForSizeRateLengthSoundAndRotation()
    {
        var info = VideoInfo.Parse("""
            { "streams": [
                { "codec_type": "video", "width": 1920, "height": 1080, "avg_frame_rate": "30000/1001", "duration": "12.5",
                  "side_data_list": [ { "rotation": -90 } ] },
                { "codec_type": "audio" } ],
              "format": { "duration": "13.0" } }
            """);
        // A quarter turn swaps width and height, so 1920 × 1080 becomes 1080 × 1920. The rate is
        // read as a fraction, about 29.97, and the video stream's 12.5 s is preferred to the
        // container's 13.0.
        Assert.Equal(new VideoInfo(1080, 1920, 30000 / 1001.0, 12.5, true), info);
        // A file without a video stream and text that is not JSON end in the same exception type,
        // so a caller has one to catch.
        Assert.Throws<InvalidDataException>(() => VideoInfo.Parse("""{ "streams": [ { "codec_type": "audio" } ] }"""));
        Assert.Throws<InvalidDataException>(() => VideoInfo.Parse("not json"));
    }
}
