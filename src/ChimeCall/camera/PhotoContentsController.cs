// The camera screen's title picture in the contents language, loaded again when the language has changed.
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Photos;

public sealed class PhotoContentsController : Component
{
    public const string TitlePath = "images/photo/title/img_camera_title";

    public Sprite? titleImg;
    public SystemLanguage curLangugage;
    private bool started;

    protected override void Start()
    {
        ShowTitle();
        started = true;
    }

    protected override void OnEnable()
    {
        if (started && curLangugage != VTLanguageManager.ContentsLanguage) ShowTitle();
    }

    /// <summary>Shows the title in the image of child 1 of each child.</summary>
    private void ShowTitle()
    {
        curLangugage = VTLanguageManager.ContentsLanguage;
        titleImg = VTResourceLoader.Load<Sprite>(TitlePath, curLangugage);
        foreach (var child in GameObject.Children)
            if (child.ChildCount > 1 && child.GetChild(1).GetComponent<Image>() is { } image) image.Sprite = titleImg;
    }
}
