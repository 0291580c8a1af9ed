// One piece of a rotation puzzle: it turns a quarter clockwise per tap, is shuffled at the start, and counts itself upright or not.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;

namespace ChimeCall.Games;

/// <summary>
/// The nine pieces of a board share <see cref="correctCnt"/> (pieces upright) and
/// <see cref="rotateEndPuzzleCnt"/> (pieces whose shuffle has ended); taps count only once all nine
/// are shuffled. A piece is idle while <see cref="turnStep"/> is empty. Its angle is
/// <see cref="rotateState"/> quarter turns clockwise.
/// </summary>
public abstract class Puzzle : VTBaseInteractive
{
    public const int Pieces = 9;
    /// <summary>Degrees per second of a turn.</summary>
    public const float TurnSpeed = 600f;
    /// <summary>Clockwise, for every turn.</summary>
    public const float Direction = -1f;
    /// <summary>The piece in the middle of the grid, which the hint overlay turns.</summary>
    public const int CentreIndex = 4;

    public static int correctCnt;
    public static int rotateEndPuzzleCnt;
    /// <summary>Lets one piece at a time start the turning sound while the nine shuffle together.</summary>
    public static bool canSound = true;

    public bool isCorrect;
    public TimedStep? turnStep;
    public float fector;
    public int rotateState;

    /// <summary>The stored key that remembers the hint overlay was shown for this kind.</summary>
    protected abstract string TutorialKey { get; }

    /// <summary>Showing a board again asks for a new shuffle before taps count.</summary>
    protected override void OnEnable()
    {
        rotateEndPuzzleCnt = 0;
        isCorrect = false;
    }

    public bool GetIsCorrect() => isCorrect;
    public void SetFector(float f) => fector = f;
    private void SetAngle(float degrees) => Transform.LocalEulerAngles = new Vector3(0, 0, degrees);

    /// <summary>Stops the piece and stands it upright at once.</summary>
    public void StopCor()
    {
        if (turnStep != null) StopStep(turnStep);
        turnStep = null;
        SetAngle(0);
        fector = 0;
        rotateState = 0;
    }

    // ---- shuffle ----

    /// <summary>Turns the idle piece by one to five quarter turns, after a second upright.</summary>
    public void Shuffle()
    {
        var n = Runtime.Random.Next(1, 6);
        if (turnStep == null) turnStep = StartStep(ShuffleStep(n));
    }

    private IEnumerator ShuffleStep(int n)
    {
        SetAngle(0);
        yield return new WaitSeconds(1f);
        yield return Turn(n, wait: true);
        rotateEndPuzzleCnt++;
        if (rotateEndPuzzleCnt != Pieces) yield break;
        var prefs = Runtime.Preferences;
        if (prefs.HasKey(TutorialKey)) yield break;
        prefs.SetInt(TutorialKey, 1);
        DoTutorial();
    }

    // ---- taps ----

    /// <summary>A tap once every piece is shuffled: a quarter turn, with a "ding" when it brings the piece upright.</summary>
    public override void TouchBegenEvent()
    {
        if (BaseFramework.isTouchBen || rotateEndPuzzleCnt != Pieces || turnStep != null || !AcceptsTaps) return;
        var sound = (rotateState + 1) % 4 == 0 ? GameDepth.correctSound : GameDepth.touchSound;
        VTSoundManager.Instance.PlaySound(sound, 1f);
        turnStep = StartStep(Turn(1, wait: false));
    }

    /// <summary>Whether this kind of piece takes taps now (the photo puzzle's only after its start button).</summary>
    protected virtual bool AcceptsTaps => true;

    // ---- turning ----

    /// <summary>
    /// <paramref name="n"/> quarter turns clockwise at <see cref="TurnSpeed"/>, each snapped exactly
    /// to its right angle; a shuffle (<paramref name="wait"/>) rests half a second after each and
    /// shares one turning sound among the nine pieces.
    /// </summary>
    private IEnumerator Turn(int n, bool wait)
    {
        BaseFramework.isTouchBen = true;
        for (var q = 0; q < n; q++)
        {
            if (wait && canSound)
            {
                canSound = false;
                VTSoundManager.Instance.PlaySound(GameDepth.rotateSound, 1f);
            }
            while (true)
            {
                fector += TurnSpeed * Time.DeltaTime * Direction;
                SetAngle(fector);
                if (MathF.Abs(fector) > (rotateState + 1) * 90f - 3f) break;
                yield return null;
            }
            rotateState++;
            fector = rotateState * 90f * Direction;
            SetAngle(fector);
            if (!wait) continue;
            canSound = true;
            yield return new WaitSeconds(0.5f);
        }
        turnStep = null;
        BaseFramework.isTouchBen = false;
        PuzzleCorrectCheck(wait);
    }

    /// <summary>Counts the piece in or out of the upright ones; the ninth upright piece solves the puzzle.</summary>
    public void PuzzleCorrectCheck(bool wait)
    {
        var angle = Transform.LocalEulerAngles.Z % 360f;
        if (angle < 0) angle += 360f;
        if ((int)angle != 0)
        {
            if (isCorrect) correctCnt--;
            isCorrect = false;
        }
        else
        {
            if (!wait) ShowCorrectEffect();
            // Counted once: a piece stood upright by other means and shuffled back to upright is not counted twice.
            if (!isCorrect) correctCnt++;
            isCorrect = true;
        }
        if (correctCnt != Pieces) return;
        var endings = GameDepth.endingSound;
        if (endings is { Count: > 0 }) VTSoundManager.Instance.PlaySound(endings[Runtime.Random.Next(endings.Count)], 1f);
        BaseFramework.isTouchBen = true;
        correctCnt = 0;
        DoCorrect();
    }

    /// <summary>The small effect over a piece that has just come upright, gone after three seconds.</summary>
    private void ShowCorrectEffect()
    {
        if (GameDepth.correctParticle is not { } template) return;
        var host = GameDepth.Instance is { } games && games.IsAlive() ? games.GameObject : GameObject.Parent;
        var effect = template.Instantiate(host);
        if (effect == null) return;
        effect.Transform.Position = Transform.Position;
        (GameDepth.Instance.IsAlive() ? (Component)GameDepth.Instance! : this).StartStep(DestroyLater(effect, 3f));
    }

    /// <summary>Destroys <paramref name="effect"/> after <paramref name="seconds"/>; run on the games screen, so that it outlives a piece that is switched off.</summary>
    protected static IEnumerator DestroyLater(GameObject effect, float seconds)
    {
        yield return new WaitSeconds(seconds);
        effect.Destroy();
    }

    /// <summary>What the kind does when all nine are upright.</summary>
    public virtual void DoCorrect() { }

    /// <summary>The first-time hint: an overlay that dims all but the middle piece.</summary>
    public void DoTutorial() => VTResourceLoader.Load<Template>(TutorialObj.TemplatePath)?.Instantiate();

    /// <summary>The celebration of the games screen, shown for four seconds; then <paramref name="after"/>.</summary>
    protected void Celebrate(Action? after)
    {
        var games = GameDepth.Instance;
        if (!games.IsAlive()) { after?.Invoke(); return; }
        games!.StartStep(CelebrationStep(games, after));
    }

    private static IEnumerator CelebrationStep(GameDepth games, Action? after)
    {
        var copy = games.go_correctParticle?.Instantiate(games.GameObject);
        yield return new WaitSeconds(4f);
        copy?.Destroy();
        after?.Invoke();
    }
}
