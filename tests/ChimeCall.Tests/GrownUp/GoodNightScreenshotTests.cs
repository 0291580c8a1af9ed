// Renders the good-night screen, with and without the grown-up's choices, at phone, tall phone, tablet and landscape shapes into build/screenshots/grownup/.
using ChimeCall.App;
using Engine;

namespace ChimeCall.Tests.GrownUp;

public sealed class GoodNightScreenshotTests
{
    [Theory]
    [MemberData(nameof(GrownUpScreenshotTests.Shapes), MemberType = typeof(GrownUpScreenshotTests))]
    public void Good_night(string size)
    {
        using var g = new GateWorld(size: size, language: size == "1080x2400" ? "es_ES" : "en_US");
        g.LoadMain();
        GoodNight.Show();
        g.World.Seconds(2);
        GrownUpScreenshotTests.Shot(g, "goodnight");
        // The grown-up button lies inside the window whatever its shape.
        var button = Support.AppWorld.ScreenRect(GateWorld.Obj($"{GoodNight.ObjectName}/GrownUpButton"));
        Assert.True(button.X >= 0 && button.Y >= 0 && button.X + button.Width <= g.Runtime.Screen.Width && button.Y + button.Height <= g.Runtime.Screen.Height, $"button at {button}");

        g.Tap($"{GoodNight.ObjectName}/GrownUpButton");
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.4);
        Assert.NotNull(GameObject.Find($"{GoodNight.ObjectName}/Choices/Card/More"));
        GrownUpScreenshotTests.Shot(g, "goodnight_choices");
    }
}
