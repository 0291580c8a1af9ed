// One button of a simple popup: its text and colours, its action, and the object made from the button template.
using Engine;
using Engine.UI;

namespace ChimeCall.Framework.Popups;

public sealed class SimplePopupButton
{
    public SimplePopupButton(string text, Color textColor, Color backgroundColor, GameObject? parent, Template? template, Action onClick)
    {
        this.text = text;
        this.textColor = textColor;
        this.backgroundColor = backgroundColor;
        this.parent = parent;
        this.template = template;
        this.onClick = onClick;
    }

    public readonly string text;
    public readonly Color textColor;
    public readonly Color backgroundColor;
    public readonly GameObject? parent;
    public readonly Template? template;
    public readonly Action onClick;
    public GameObject? buttonObject;

    /// <summary>Makes the button under its parent: the action on its click, the background on its image, the text in its child when it has one.</summary>
    public GameObject? Make(string language)
    {
        buttonObject = template?.Instantiate(parent);
        if (buttonObject == null) return null;
        buttonObject.Transform.LocalScale = System.Numerics.Vector3.One;
        if (buttonObject.GetComponent<Image>() is { } image)
        {
            image.Color = backgroundColor;
            if (image.Sprite == null)
            {
                image.Sprite = App.OverlayUi.RoundedSprite(56);
                image.ImageType = ImageType.Sliced;
            }
        }
        buttonObject.GetComponent<Button>()?.OnClick.AddListener(onClick);
        if (buttonObject.ChildCount > 0 && buttonObject.GetChild(0).GetComponent<Text>() is { } label)
        {
            label.Value = text;
            label.Color = textColor;
            label.Language = language;
        }
        return buttonObject;
    }
}
