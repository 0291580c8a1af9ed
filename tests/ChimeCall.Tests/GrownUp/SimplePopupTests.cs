// The simple popup: buttons run their action before the fade-out, a popup without buttons stays, a button template without a text child still works.
using ChimeCall.Framework.Popups;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Exercises the one shared SimplePopupManager on a headless home screen. A test loads the main
/// scene, calls CreatePopup, then AddButton for each button, then ShowPopup, and lets about half a
/// second pass for the fade before it looks at the canvas. Results are read from the manager's
/// canvas, its button list and IsShown, and taps go to the button objects it made.
/// </summary>
public sealed class SimplePopupTests
{
    /// <summary>
    /// Reads the group from the current canvas each time, so it must be called after the popup has
    /// been created.
    /// </summary>
    private static CanvasGroup Group(SimplePopupManager m) => m.canvas!.GetComponent<CanvasGroup>()!;

    [Fact]
    public void A_button_runs_its_action_first_then_the_popup_fades_out_and_lets_touches_through()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var m = SimplePopupManager.Instance;
        Assert.Same(m, SimplePopupManager.Instance);
        m.CreatePopup("Hello", new Color(0.2f, 0.2f, 0.3f), Color.White);
        var seen = new List<(float Alpha, bool Shown)>();
        // The action notes the alpha and IsShown at the moment it runs, which is how the order of
        // action and fade-out can be proved afterwards.
        m.AddButton("Yes", () => seen.Add((Group(m).Alpha, m.IsShown)));
        m.AddButton("No", null);
        m.ShowPopup();
        // Slightly more than half a second, enough for the fade to end exactly at 1.
        g.World.Seconds(0.55);
        Assert.Equal(1f, Group(m).Alpha);
        Assert.True(Group(m).Interactable);
        Assert.Equal("Hello", m.canvas!.GetComponentsInChildren<Text>().First().Value);
        var yes = m.buttons[0].buttonObject!;
        Assert.Equal("Yes", yes.GetChild(0).GetComponent<Text>()!.Value);
        // The right edge of the first button must lie left of the second one's left edge, so
        // buttons run in the order they were added.
        Assert.True(AppWorld.ScreenRect(yes).XMax < AppWorld.ScreenRect(m.buttons[1].buttonObject!).X, "the buttons sit side by side");

        g.World.Tap(yes);
        // Full alpha and still shown means the action ran before any fading, and the single entry
        // means it ran once.
        Assert.Equal([(1f, true)], seen);
        g.World.Seconds(0.55);
        Assert.Equal(0f, Group(m).Alpha);
        Assert.False(m.IsShown);
        // The home screen takes touches again.
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/Call");
        // The tap reaches the icon only if the faded canvas no longer blocks it, and curState
        // turning 1 shows that it did.
        Assert.Equal(1, ChimeCall.App.SwipeTest.curState);
    }

    [Fact]
    public void Without_buttons_only_the_message_shows_and_it_stays_until_hidden_and_a_new_popup_drops_the_old_buttons()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var m = SimplePopupManager.Instance;
        m.CreatePopup("One");
        m.AddButton("Old", null);
        m.ShowPopup();
        // Kept from the first popup, since the manager's list is emptied by the next CreatePopup.
        var old = m.buttons[0].buttonObject!;
        m.CreatePopup("Just a message");
        // One frame lets the removal of the old button complete before IsAlive is asked.
        g.World.Frames(1);
        Assert.False(old.IsAlive());
        Assert.Empty(m.buttons);
        m.ShowPopup();
        // Far longer than the fade, so a popup that closed itself after a while would be caught.
        g.World.Seconds(5);
        Assert.True(m.IsShown);
        Assert.Equal(1f, Group(m).Alpha);
        m.HidePopup();
        g.World.Seconds(0.55);
        Assert.False(m.IsShown);
    }

    [Fact]
    public void A_button_template_without_a_text_child_shows_no_text_but_still_works()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var m = SimplePopupManager.Instance;
        // Set before AddButton, because buttons are built from the template in force. This one has
        // an image and a button but no child to carry the label.
        m.buttonTemplate = new Template(SceneFileData.Parse("""
            { "objects": [ { "name": "Bare", "rect": { "size": [300, 140] }, "components": [ { "type": "Image" }, { "type": "Button" } ] } ] }
            """, "bare.template.json"), g.Runtime.Resources);
        var pressed = 0;
        m.CreatePopup("Tap it");
        m.AddButton("ignored", () => pressed++);
        m.ShowPopup();
        g.World.Seconds(0.55);
        var bare = m.buttons[0].buttonObject!;
        // No child was added to make up for the missing text, so the label passed to AddButton
        // shows nowhere.
        Assert.Equal(0, bare.ChildCount);
        g.World.Tap(bare);
        Assert.Equal(1, pressed);
    }

    /// <summary>The card keeps the size a phone gives it relative to the window's height, so a landscape window shows it whole with room round it.</summary>
    [Theory]
    [InlineData("1920x1080")]
    [InlineData("2560x1600")]
    [InlineData("1080x1920")]
    public void The_card_keeps_clear_of_the_window_edges_at_every_shape(string size)
    {
        using var g = new GateWorld(size: size);
        g.LoadMain();
        var m = SimplePopupManager.Instance;
        m.CreatePopup("Time for a break?", new Color(0.2f, 0.2f, 0.3f), Color.White);
        m.AddButton("Yes", null);
        m.AddButton("Not yet", null);
        m.ShowPopup();
        g.World.Seconds(0.6);
        var card = AppWorld.ScreenRect(m.canvas!.FindChild("Panel")!);
        var (w, h) = (g.Runtime.Screen.Width, g.Runtime.Screen.Height);
        // Limits are shares of the window: at 1920x1080 the card must stay within 162 to 918
        // vertically and 96 to 1824 horizontally.
        Assert.True(card.Y >= 0.15f * h && card.YMax <= 0.85f * h && card.X >= 0.05f * w && card.XMax <= 0.95f * w, $"the card at {card} crowds the {w}x{h} window");
    }
}
