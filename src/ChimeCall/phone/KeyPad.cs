// The keypad's icon on the home screen: opens a fresh keypad screen copied from the downloaded "keypad" template.
using System.Numerics;
using ChimeCall.App;

namespace ChimeCall.Phone;

public sealed class KeyPad : TemplateIcon
{
    /// <summary>Where the screen sits inside its depth panel: a little above centre, clear of the back button.</summary>
    public static readonly Vector3 ScreenPosition = new(0, 55, 0);

    public override string m_addressKey => "keypad";
    protected override string CountName => "main_KeyPad";
    protected override string? ScreenViewName => "keypad";

    /// <summary>Copies the template under <see cref="TemplateIcon.instantiateTarget"/> at full size and its fixed place.</summary>
    protected override void OpenApp() => CopyTemplateAt(ScreenPosition);
}
