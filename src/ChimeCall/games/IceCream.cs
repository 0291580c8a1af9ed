// The ice-cream game's icon on the home screen: opens a fresh game screen copied from the downloaded "icecream" template.
using System.Numerics;
using ChimeCall.App;

namespace ChimeCall.Games;

public sealed class IceCream : TemplateIcon
{
    public override string m_addressKey => "icecream";
    protected override string CountName => "main_IceCream";
    protected override string? ScreenViewName => "icecream";

    /// <summary>The copy fills its depth panel at full size.</summary>
    protected override void OpenApp() => CopyTemplateAt(Vector3.Zero);
}
