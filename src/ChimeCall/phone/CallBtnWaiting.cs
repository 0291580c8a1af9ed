// A call button whose video is still on its way answers a tap with a little shake and a soft click, instead of nothing.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Sound;
using Engine;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// Added by the call list to each of its buttons. Only a button that is grey because its video is
/// missing shakes; a button locked by a press's cool-down (a call is starting) stays still.
/// </summary>
public sealed class CallBtnWaiting : Component, IPointerClickHandler
{
    /// <summary>Seconds of one shake, and its largest tilt in degrees.</summary>
    public const float ShakeTime = 0.36f;
    public const float ShakeAngle = 9f;

    public CallDepth? list;

    private TimedStep? shaking;

    public bool IsShaking => shaking is { IsDone: false };

    public void OnPointerClick(PointerEventData pointer)
    {
        if (list == null || !int.TryParse(GameObject.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) return;
        if (list.IsReady(n) || list.touchBenStep != null || IsShaking) return;
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 0.5f);
        shaking = StartStep(Shake());
    }

    protected override void OnDisable()
    {
        shaking?.Stop();
        shaking = null;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    private IEnumerator Shake()
    {
        for (var t = 0f; t < ShakeTime; t += Time.DeltaTime)
        {
            // Two swings side to side that die away.
            var angle = ShakeAngle * MathF.Sin(t / ShakeTime * 4 * MathF.PI) * (1 - t / ShakeTime);
            Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            yield return null;
        }
        Transform.LocalEulerAngles = Vector3.Zero;
    }
}
