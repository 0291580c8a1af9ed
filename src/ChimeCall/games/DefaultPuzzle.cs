// A piece of a ready-made picture puzzle: solving it celebrates and goes back to the picture choice.
using Engine;

namespace ChimeCall.Games;

public sealed class DefaultPuzzle : Puzzle
{
    public const string TutorialStateKey = "TutorialState_DefaultPuzzle";

    protected override string TutorialKey => TutorialStateKey;

    public override void DoCorrect() => Celebrate(() =>
    {
        if (DefaultPuzzleDepth.Instance is not { } screen || !screen.IsAlive()) return;
        screen.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
    });
}
