// The grown-up corner's daily play-time row: off, 15, 30, 45 or 60 minutes a day, as a row of big choice buttons.
using System.Globalization;
using System.Numerics;
using ChimeCall.Framework.App;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Offers each entry of PlayTimeKeeper.Choices as a button and stores the tapped one in
/// PlayTimeKeeper.LimitMinutes. BuildControl makes the buttons with blank labels, and Relabel words
/// them, so it must run after the build, as it does at the end of GrownUpCorner.Build. The row
/// keeps no selection of its own: Show reads the stored limit back and recolours the buttons.
/// </summary>
public sealed class GrownUpPlayLimitRow : GrownUpRow
{
    public const float ChoiceGap = 14f;
    private static readonly Color Chosen = new(0.30f, 0.62f, 1f);
    private static readonly Color NotChosen = new(0.88f, 0.91f, 0.97f);

    public override string Name => "PlayLimit";
    protected override string Icon => "playtime";
    protected override string LabelTerm => "grownup_play_limit";
    protected override string? NoteTerm => "grownup_play_limit_note";
    protected override bool WideControl => true;

    /// <summary>The choice buttons, in the order of <see cref="PlayTimeKeeper.Choices"/>; named "Choice_{minutes}".</summary>
    public readonly List<Button> choices = new();
    /// <summary>
    /// Filled in step with PlayTimeKeeper.Choices, because Show and Relabel use one index for both;
    /// a skipped or reordered entry would colour and word the wrong button.
    /// </summary>
    private readonly List<(Image Face, Text Label)> faces = new();

    protected override void BuildControl(GameObject area)
    {
        var count = PlayTimeKeeper.Choices.Length;
        // Five choices have four gaps, 4 * 14 = 56, so each button gets (Width - 48 - 56) / 5 and
        // the last one ends at Width - 48.
        var width = (Width - 48 - ChoiceGap * (count - 1)) / count;
        for (var i = 0; i < count; i++)
        {
            // Declared inside the loop so that each click handler captures its own value;
            // capturing i would give them all its final value.
            var minutes = PlayTimeKeeper.Choices[i];
            var rt = OverlayUi.Rect("Choice_" + minutes, area, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(width, WideControlHeight - 30),
                new Vector2(i * (width + ChoiceGap), 0), new Vector2(0, 0.5f));
            var face = OverlayUi.Panel(rt.GameObject, NotChosen, 40);
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            button.PressedScale = 0.94f;
            button.OnClick.AddListener(() => Choose(minutes));
            var labelRect = OverlayUi.Stretch("Label", rt.GameObject);
            labelRect.SizeDelta = new Vector2(-16, 0);
            var text = OverlayUi.Label(labelRect.GameObject, "", 46, OverlayUi.Ink, TextAnchor.MiddleCenter, bold: true);
            text.BestFit = true;
            text.MinSize = 24;
            choices.Add(button);
            faces.Add((face, text));
        }
        Show();
    }

    private void Choose(int minutes)
    {
        Sound.VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        PlayTimeKeeper.LimitMinutes = minutes;
        Log.Info($"[Debug] play limit: {minutes} minutes a day");
        Show();
    }

    /// <summary>The stored limit's button in colour, the others pale.</summary>
    private void Show()
    {
        var current = PlayTimeKeeper.LimitMinutes;
        for (var i = 0; i < faces.Count; i++)
        {
            // A stored limit that matches no choice leaves all the buttons pale.
            var on = PlayTimeKeeper.Choices[i] == current;
            faces[i].Face.Color = on ? Chosen : NotChosen;
            faces[i].Label.Color = on ? Color.White : OverlayUi.Ink;
        }
    }

    /// <summary>"Off", then the minutes in the content language's short form ("15 min").</summary>
    public override void Relabel()
    {
        base.Relabel();
        for (var i = 0; i < faces.Count; i++)
        {
            var minutes = PlayTimeKeeper.Choices[i];
            var label = faces[i].Label;
            // Zero has its own word; other values go through the translated text as a format
            // string, so that text needs a {0} where the number belongs.
            label.Value = minutes == 0
                ? LocalizationTable.GetText("grownup_off")
                : string.Format(CultureInfo.InvariantCulture, LocalizationTable.GetText("grownup_minutes"), minutes);
            label.Language = VTLanguageManager.ContentsLanguageCode;
        }
    }
}
