// The grown-up corner's more-apps row: a more-apps button with a promoted app's icon that opens the more-apps page.
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Framework.MoreApps;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Fills the shared row's control area with a single button; no click listener is attached here, so
/// what a tap does is left to the MoreAppsButtonManager added to the same object.
/// </summary>
public sealed class GrownUpMoreAppsRow : GrownUpRow
{
    public override string Name => "MoreApps";
    protected override string Icon => "moreapps";
    protected override string LabelTerm => "grownup_more_apps";

    protected override void BuildControl(GameObject area)
    {
        // Anchor and pivot are both the middle of the right edge, so with a zero offset the button
        // sits flush right.
        var rt = OverlayUi.Rect("MoreAppsButton", area, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(130, 130), Vector2.Zero, new Vector2(1, 0.5f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = VTResourceLoader.Load<Sprite>("images/main/icons/icon_moreapps");
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.92f;
        // Added last because it is handed the finished image and button.
        var manager = rt.GameObject.AddComponent<MoreAppsButtonManager>();
        manager.iconImage = image;
        manager.iconButton = button;
    }
}
