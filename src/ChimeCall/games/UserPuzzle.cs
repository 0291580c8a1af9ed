// A piece of the photo puzzle: it takes taps only once the board's start button has been pressed, and the solved board stays.
using Engine;

namespace ChimeCall.Games;

public sealed class UserPuzzle : Puzzle
{
    public const string TutorialStateKey = "TutorialState_UserPuzzle";

    /// <summary>The board this piece was cut for.</summary>
    public GameObject? board;

    protected override string TutorialKey => TutorialStateKey;
    protected override bool AcceptsTaps => Board.isStarted;

    protected override void Awake() => board = GameObject.Find(Board.ObjectName);

    public override void DoCorrect() => Celebrate(null);
}
