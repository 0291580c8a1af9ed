// The games icon on the home screen: one frame after the tap it opens the games screen copied from the "puzzle" template.
using System.Collections;
using System.Numerics;
using ChimeCall.App;

namespace ChimeCall.Games;

public sealed class Game : TemplateIcon
{
    public override string m_addressKey => "puzzle";
    protected override string CountName => "main_Game";
    protected override string? ScreenViewName => "game";

    /// <summary>The games screen opens one frame after the tap.</summary>
    public override void Swipe(bool flag)
    {
        if (swipeStep is { IsDone: false }) return;
        StartStep(OneFrameLater(flag));
    }

    private IEnumerator OneFrameLater(bool flag)
    {
        yield return null;
        base.Swipe(flag);
    }

    /// <summary>The copy fills its depth panel at full size, with its first child (the puzzles' view) on.</summary>
    protected override void OpenApp()
    {
        if (CopyTemplateAt(Vector3.Zero) is { ChildCount: > 0 } screen) screen.GetChild(0).SetActive(true);
    }
}
