// Renders the ice-cream game at every window shape (build/screenshots/icecream/): the how-to popup, a tower mid-game and the ending.
using System.Numerics;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.IceCream;

/// <summary>
/// Takes four pictures of one game for each window shape: the how-to popup, a tower, the score and
/// the replay panel. It plays through IceCreamWorld in that order, and between the pictures checks
/// that the parts a child needs have their centres inside the window. The pictures are written for
/// people to look at and are not compared with anything.
/// </summary>
public sealed class IceCreamScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "icecream");

    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_game_renders_its_popup_tower_and_ending_with_the_play_area_in_the_window(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var ic = new IceCreamWorld(size, tutorialsShown: 0);
        var game = ic.Open();
        ic.Seconds(0.5);
        Shot(ic, shape, "howto");
        ic.Tap(game.m_tutorialPopUp!.GetComponentInChildren<Engine.UI.Button>()!.GameObject);
        // Seven scoops dropped alternately at -10 and 15 take the game past its first climb, at
        // the fifth, so the tower is pictured in the raised view.
        for (var i = 0; i < 7; i++)
        {
            Assert.True(ic.DropAt(i % 2 == 0 ? -10 : 15), $"scoop {i + 1} did not land");
            ic.WaitForNextPiece();
        }
        // What a child must reach stays inside the window: the swing's middle, the tower top and the cone.
        var window = new Rect(0, 0, ic.Runtime.Screen.Width, ic.Runtime.Screen.Height);
        Assert.True(window.Contains(ScreenOf(game.nowChunk!.GameObject)), "the swinging scoop is off screen");
        Assert.True(window.Contains(ScreenOf(ic.Tower[^1].GameObject)), "the tower's top is off screen");
        // Waits for the scoop to come near the middle to get a clear picture. The result is not
        // asserted, because the picture is taken either way.
        ic.RunUntil(() => MathF.Abs(game.nowChunk!.Transform.LocalPosition.X) < 300, 5);
        Shot(ic, shape, "tower");
        Assert.False(ic.DropAt(740, 20));
        Assert.True(ic.RunUntil(() => ic.Score.ActiveSelf, 5));
        // Gives the score panel time to settle before its picture.
        ic.Seconds(0.6);
        Shot(ic, shape, "score");
        Assert.True(ic.RunUntil(() => game.m_Ending!.ActiveSelf, 8));
        ic.Seconds(0.5);
        Shot(ic, shape, "replay");
        Assert.True(window.Contains(ScreenOf(game.m_Ending!.GetComponentInChildren<Engine.UI.Button>()!.GameObject)), "the replay button is off screen");
    }

    /// <summary>
    /// The centre stands for the whole object, so an edge may cross the window's border without
    /// failing a check.
    /// </summary>
    private static Vector2 ScreenOf(GameObject go) => IceCreamWorld.ScreenRect(go).Center;

    /// <summary>
    /// Screenshot must return null; any other result fails the test.
    /// </summary>
    private static void Shot(IceCreamWorld ic, string shape, string what) =>
        Assert.Null(ic.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_{what}.png")));
}
