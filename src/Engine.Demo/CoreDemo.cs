// Small components for the core demo scene: something that moves and something that counts taps.
using System.Collections;

namespace Engine.Demo;

/// <summary>Turns its object steadily, so a window shows that frames run.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = (e.Z + degreesPerSecond * Time.DeltaTime) % 360f };
    }
}

/// <summary>Counts finger presses and back-key releases; a timed step ticks a counter every second.</summary>
public sealed class TapCounter : Component
{
    public int taps;
    public int backPresses;
    public int seconds;
    public static int instances;

    protected override void Awake() => instances++;

    protected override void Start() => StartStep(CountSeconds());

    protected override void Update()
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began)
            {
                taps++;
                Log.Info($"[Debug] tap {taps} at {t.Position.X:0},{t.Position.Y:0}");
            }
        if (Input.GetKeyUp(Key.Back)) backPresses++;
    }

    private IEnumerator CountSeconds()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            seconds++;
        }
    }
}
