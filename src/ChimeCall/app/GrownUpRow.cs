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

    public GameObject? Root { get; private set; }
    private Text? label;

    /// <summary>Makes the row under <paramref name="parent"/> with its top edge at <paramref name="top"/>.</summary>
    public GameObject Build(GameObject parent, float top)
    {
        var row = OverlayUi.Rect(Name, parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0, -top), new Vector2(0.5f, 1f));
        Root = row.GameObject;
        OverlayUi.Panel(Root, Tint, 44).RaycastTarget = false;
        var icon = OverlayUi.Rect("Icon", Root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(80, 0));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = VTResourceLoader.Load<Sprite>("GrownUp/Images/icon_" + Icon);
        image.RaycastTarget = false;
        var text = OverlayUi.Rect("Label", Root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Width - 180 - ControlWidth - 40, Height - 20), new Vector2(150, 0), new Vector2(0, 0.5f));
        label = OverlayUi.Label(text.GameObject, "", 44, OverlayUi.Ink, TextAnchor.MiddleLeft, bold: true);
        label.BestFit = true;
        label.MinSize = 26;
        var control = OverlayUi.Rect("Control", Root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(ControlWidth, Height - 30), new Vector2(-24, 0), new Vector2(1, 0.5f));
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
    }
}
