// The kids lock over the home screen: the words shown, right and wrong answers, the close button, language reloads and the fit to the screen.
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Tests the kids lock above the home scene, mostly by replacing its random source with
/// `ScriptedRandom` so that the drawn numbers are known. `OpenLock` returns the list that collects
/// the lock's answers, which lets the tests tell true, false and no answer apart, and also notice
/// an answer given twice. Timing is part of what is tested: keys count only after the pop-in, and
/// the result follows the third key with a short delay. The last tests cover pictures per language
/// and the layout at several screen shapes.
/// </summary>
public sealed class KidsLockTests
{
    /// <summary>Draws the given digits in order, then falls back to real random digits.</summary>
    private sealed class ScriptedRandom(params int[] digits) : Random
    {
        private readonly Queue<int> next = new(digits);
        /// <summary>
        /// Scripted digits are returned without regard to `maxValue`, so the caller must supply
        /// values in range. Only this overload is scripted.
        /// </summary>
        public override int Next(int maxValue) => next.Count > 0 ? next.Dequeue() : base.Next(maxValue);
    }

    /// <summary>
    /// Slots count from 0, left to right in the order of the answers. The result is the picture's
    /// source path, which carries both the language folder and the digit.
    /// </summary>
    private static string WordShown(int slot) =>
        GateWorld.Obj($"{KidsLock.ObjectName}/Images/Wordnum_Panal/word_{slot}").GetComponent<Image>()!.Sprite!.SourcePath;

    [Fact]
    public void The_drawn_words_are_shown_and_the_right_digits_answer_true_a_tenth_of_a_second_after_the_third_key()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var answers = g.OpenLock();
        // The lock has already drawn its numbers when it opened, so after the swap `OnOpen` is
        // called again to draw from the script.
        g.Lock.random = new ScriptedRandom(3, 3, 0);
        g.Lock.OnOpen(false);
        // Keys before the pop-in animation has ended only click.
        g.Type(3);
        Assert.Empty(g.Lock.inputs);
        g.WaitLockOpen();

        // The same digit may be drawn twice, and a 0 is a valid answer.
        Assert.Equal([3, 3, 0], g.Lock.answers);
        Assert.Contains("res-en/kidslock_wordnum_3", WordShown(0));
        Assert.Contains("res-en/kidslock_wordnum_3", WordShown(1));
        Assert.Contains("res-en/kidslock_wordnum_0", WordShown(2));

        // Sounds played so far are skipped, so only the clicks of the next four keys are counted.
        var clicks = g.Runtime.Sounds.Count;
        g.Type(3, 3, 0);
        Assert.True(GateWorld.Obj($"{KidsLock.ObjectName}/Images/Input_Panal/Input_2").ActiveSelf);
        // A fourth key during the check only clicks.
        g.Type(7);
        Assert.Equal([3, 3, 0], g.Lock.inputs);
        // Three accepted keys and the ignored fourth each click, which makes four.
        Assert.Equal(4, g.Runtime.Sounds.Since(clicks).Count(s => s.Clip == "button"));
        // Still empty, because the third key only starts the delayed check.
        Assert.Empty(answers);
        g.World.Seconds(0.1);
        Assert.Equal([true], answers);
        g.World.Seconds(0.4);
        Assert.False(KidsLock.IsShowing);
        // Compared again after closing, so that a second answer sent by the closing itself would
        // be noticed.
        Assert.Equal([true], answers);
    }

    [Fact]
    public void Each_wrong_attempt_draws_new_numbers_the_third_one_answers_false_and_two_wrong_then_right_answers_true()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var answers = g.OpenLock();
        // Nine digits are three draws: 1 2 3 at opening, 4 5 6 after the first miss and 7 8 9
        // after the second.
        g.Lock.random = new ScriptedRandom(1, 2, 3, 4, 5, 6, 7, 8, 9);
        g.Lock.OnOpen(false);
        g.WaitLockOpen();
        g.TypeWrong();
        // Gives the check and the new draw time to finish; keys typed sooner would be ignored.
        g.World.Seconds(0.35);
        Assert.Equal([4, 5, 6], g.Lock.answers);
        Assert.Empty(g.Lock.inputs);
        Assert.False(GateWorld.Obj($"{KidsLock.ObjectName}/Images/Input_Panal").FindChild("Input_0")!.ActiveSelf);
        g.TypeWrong();
        g.World.Seconds(0.35);
        Assert.Equal([7, 8, 9], g.Lock.answers);
        g.TypeAnswer();
        g.World.Seconds(0.5);
        // The two misses leave no trace in the answers: a single true is reported.
        Assert.Equal([true], answers);

        var second = g.OpenLock();
        g.WaitLockOpen();
        g.FailLock();
        Assert.Equal([false], second);
        g.World.Seconds(0.3);
        Assert.False(KidsLock.IsShowing);
    }

    [Fact]
    public void The_close_button_during_the_pop_in_closes_without_an_answer_and_the_back_key_hides_the_lock()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var answers = g.OpenLock();
        // Three frames are enough to start the pop-in but not to end it.
        g.World.Frames(3);
        // A tap would miss the button while it still grows; its press handler is what the press runs.
        GateWorld.Obj($"{KidsLock.ObjectName}/Images/Btn_Close").GetComponent<Button>()!.OnClick.Invoke();
        g.World.Seconds(0.5);
        Assert.False(KidsLock.IsShowing);
        Assert.Empty(answers);

        var again = g.OpenLock();
        g.WaitLockOpen();
        g.World.BackKey();
        g.World.Frames(2);
        Assert.False(KidsLock.IsShowing);
        // Going back is not a wrong answer, so the caller hears nothing, neither true nor false.
        Assert.Empty(again);
        // The back key went to the lock, not to the home screen's exit.
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
        Assert.False(g.World.Runtime.QuitRequested);
    }

    [Fact]
    public void Another_language_loads_its_own_words_and_title()
    {
        using var g = new GateWorld(language: "es_ES");
        g.LoadMain();
        // The app itself runs in Spanish, so Korean pictures prove that the language passed to the
        // lock wins.
        g.OpenLock(SystemLanguage.Korean);
        g.WaitLockOpen();
        Assert.Contains("res-ko/", WordShown(0));
        Assert.Contains("res-ko/title", GateWorld.Obj($"{KidsLock.ObjectName}/Images/Title").GetComponent<Image>()!.Sprite!.SourcePath);
        g.Lock.Close();
        g.World.Seconds(0.3);
        // Opening again in another language must replace the Korean pictures loaded a moment ago.
        g.OpenLock(SystemLanguage.Spanish);
        g.WaitLockOpen();
        Assert.Contains("res-es/", WordShown(1));
    }

    [Theory]
    [InlineData("1080x1920", 0f)]
    [InlineData("1080x2400", 0f)]
    [InlineData("1536x2048", 0f)]
    [InlineData("1920x1080", 1f)]
    public void The_lock_fits_the_width_of_a_portrait_screen_and_the_height_of_a_landscape_one_with_every_key_in_view(string size, float match)
    {
        using var g = new GateWorld(size: size);
        g.LoadMain();
        g.OpenLock();
        g.WaitLockOpen();
        // On a `CanvasScaler`, 0 scales by the width and 1 by the height. A landscape screen
        // scaled by its width would push the upper and lower parts of the tall lock out of view.
        Assert.Equal(match, g.Lock.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        var screen = new Rect(0, 0, g.Runtime.Screen.Width, g.Runtime.Screen.Height);
        foreach (var name in new[] { "Images/Btn_Close", "Images/Title", "Images/Button_Panel/Button_1", "Images/Button_Panel/Button_0", "Images/Button_Panel/Button_9" })
        {
            var r = AppWorld.ScreenRect(GateWorld.Obj($"{KidsLock.ObjectName}/{name}"));
            // Touching the screen's edge is allowed; going beyond it by any amount fails.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.Width && r.YMax <= screen.Height, $"{name} at {r} leaves {screen}");
        }
    }
}
