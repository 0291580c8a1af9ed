// One row of the grown-up corner: its icon, its label and the control a grown-up uses; a new setting is one more row.
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

public abstract class GrownUpRow
{
    public const float Width = 880f;
    public const float Height = 160f;
    public const float ControlWidth = 340f;
    public static readonly Color Tint = new(0.95f, 0.97f, 1f);

    /// <summary>The row object's name (scripts find the row by it).</summary>
    public abstract string Name { get; }

    /// <summary>The row's icon under GrownUp/Images.</summary>
    protected abstract string Icon { get; }

    /// <summary>The term of the row's label.</summary>
    protected abstract string LabelTerm { get; }

    /// <summary>The term of the one-line explanation under the label; null for a row that needs none.</summary>
    protected virtual string? NoteTerm => null;

    /// <summary>True for a row whose control lies across the whole row under its texts (a choice of several).</summary>
    protected virtual bool WideControl => false;

    public const float NoteHeight = 100f;
    public const float WideControlHeight = 150f;

    /// <summary>The texts' part of the row: the label, and the explanation when there is one.</summary>
    private float TextsHeight => Height + (NoteTerm != null ? NoteHeight : 0);

    /// <summary>The row's height on the card.</summary>
    public float RowHeight => TextsHeight + (WideControl ? WideControlHeight : 0);

    public GameObject? Root { get; private set; }
    private Text? label;
    private Text? note;

    /// <summary>Makes the row under <paramref name="parent"/> with its top edge at <paramref name="top"/>, <paramref name="x"/> off the middle.</summary>
    public GameObject Build(GameObject parent, float top, float x = 0)
    {
        var row = OverlayUi.Rect(Name, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, RowHeight), new Vector2(x, -top), new Vector2(0.5f, 1f));
        Root = row.GameObject;
        OverlayUi.Panel(Root, Tint, 44).RaycastTarget = false;
        // The icon, the label and a switch share the first line; an explanation runs under them across the row.
        var middle = -Height / 2;
        var icon = OverlayUi.Rect("Icon", Root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, 110), new Vector2(80, middle));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = VTResourceLoader.Load<Sprite>("GrownUp/Images/icon_" + Icon);
        image.RaycastTarget = false;
        var labelWidth = Width - 180 - (WideControl ? 0 : ControlWidth + 40);
        var text = OverlayUi.Rect("Label", Root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(labelWidth, Height - 20), new Vector2(150, middle), new Vector2(0, 0.5f));
        label = OverlayUi.Label(text.GameObject, "", 44, OverlayUi.Ink, TextAnchor.MiddleLeft, bold: true);
        label.BestFit = true;
        label.MinSize = 26;
        if (NoteTerm != null)
        {
            var noteRect = OverlayUi.Rect("Note", Root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(Width - 180, NoteHeight), new Vector2(150, -Height + 20), new Vector2(0, 1));
            note = OverlayUi.Label(noteRect.GameObject, "", 34, OverlayUi.SoftInk, TextAnchor.UpperLeft);
            note.BestFit = true;
            note.MinSize = 22;
        }
        var control = WideControl
            ? OverlayUi.Rect("Control", Root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(Width - 48, WideControlHeight - 20), new Vector2(0, 24), new Vector2(0.5f, 0))
            : OverlayUi.Rect("Control", Root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(ControlWidth, Height - 30), new Vector2(-24, middle), new Vector2(1, 0.5f));
        BuildControl(control.GameObject);
        Relabel();
        return Root;
    }

    /// <summary>Makes the row's control inside its area at the right end of the row.</summary>
    protected abstract void BuildControl(GameObject area);

    /// <summary>Texts again in the content language (after the language chooser changed it).</summary>
    public virtual void Relabel()
    {
        if (label == null) return;
        label.Value = LocalizationTable.GetText(LabelTerm);
        label.Language = VTLanguageManager.ContentsLanguageCode;
        if (note != null && NoteTerm != null)
        {
            note.Value = LocalizationTable.GetText(NoteTerm);
            note.Language = VTLanguageManager.ContentsLanguageCode;
        }
    }
}
