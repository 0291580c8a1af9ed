// The play-time checker: foreground time from focus changes, stored at each loss of focus and reported by the next run's first send.
using ChimeCall.Framework.Analytics;

namespace ChimeCall.Tests.Analytics;

/// <summary>
/// Follows the foreground time from focus changes in one run to the "tts" event that the next run
/// sends. Both runs share one data folder, because the stored preference is the link between them,
/// and each run is closed before the next opens. Time in the first run is engine time moved on by
/// frames, so the sums can be checked to a tenth of a second.
/// </summary>
public sealed class TimeCheckerTests : IDisposable
{
    private readonly EventServer server = new();
    private readonly DataFolder data = new();

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }

    [Fact]
    public void FocusLossStoresForegroundTimeWithoutThePausesAndTheNextRunReportsIt()
    {
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            var checker = TimeChecker.Instance;
            Assert.Equal("TimeChecker", checker.GameObject.Name);
            Assert.Equal(0f, checker.lastPausedTime);

            // A focus report at start, before any pause, adds no pause.
            run.Runtime.Screen.SetFocus(false);
            run.Runtime.Screen.SetFocus(true);
            Assert.Empty(checker.pausedTimes);

            // Tops the clock up to 40 s, whatever start-up used. Focus is then lost at 40,
            // regained at 70 (a pause of 30) and lost again at 130, so 130 - 30 = 100 s is stored.
            run.World.Seconds(40 - run.Runtime.Clock.UnscaledTime);
            run.Runtime.Screen.SetFocus(false);
            run.World.Seconds(30);
            run.Runtime.Screen.SetFocus(true);
            Assert.Equal(30f, Assert.Single(checker.pausedTimes), 1);
            run.World.Seconds(60);
            run.Runtime.Screen.SetFocus(false);
            Assert.Equal(130f, checker.lastPausedTime, 1);
            Assert.Equal(100f, run.Runtime.Preferences.GetFloat(TimeChecker.TimeKey), 1);
        }

        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            var step = run.Send("start_app");
            run.Until(() => step.IsDone);
            // Two rows: "start_app" itself and the "tts" that the first send adds.
            run.Until(() => server.Logs().Count == 2);
            var tts = server.Logs().Single(r => r["event"]!.GetValue<string>() == "tts");
            Assert.Equal(100, tts["data"]!["stime"]!.GetValue<int>());
            Assert.True(run.Logged("last tts : 100"));
            // Back to zero after the report, so the same time is not counted again.
            Assert.Equal(0f, run.Runtime.Preferences.GetFloat(TimeChecker.TimeKey));
        }
    }

    /// <summary>
    /// The limit itself does not count: 1.0 sends nothing, while 1.5 sends 1. Fractions are cut,
    /// not rounded, so 3599.9 gives 3599.
    /// </summary>
    [Theory]
    [InlineData(0.8f, null)]
    [InlineData(1.0f, null)]
    [InlineData(1.5f, 1)]
    [InlineData(3599.9f, 3599)]
    public void OnlyAPlayTimeOverOneSecondIsReportedTruncated(float stored, int? expected)
    {
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            run.Runtime.Preferences.SetFloat(TimeChecker.TimeKey, stored);
            run.Runtime.Preferences.Save();
        }
        using (var run = new AnalyticsWorld(server.BaseUrl, data.Path))
        {
            var step = run.Send("start_app");
            run.Until(() => step.IsDone);
            // Leaves time for an unwanted "tts" to arrive before the rows are compared.
            run.World.Seconds(0.5);
            if (expected is { } seconds)
            {
                run.Until(() => server.Logs().Count == 2);
                Assert.Equal(seconds, server.Logs().Single(r => r["event"]!.GetValue<string>() == "tts")["data"]!["stime"]!.GetValue<int>());
            }
            else
            {
                Assert.Equal(["start_app"], server.Logs().Select(r => r["event"]!.GetValue<string>()));
            }
        }
    }
}
