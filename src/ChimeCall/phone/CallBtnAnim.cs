// The glow decoration of a call button: its children are glow rings that twinkle when the button becomes usable or is chosen.
using System.Collections;
using System.Numerics;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;

namespace ChimeCall.Phone;

public sealed class CallBtnAnim : Component
{
    public List<GameObject> blurs = new();
    public int childCnt;
    /// <summary>Played when the button is chosen.</summary>
    public AudioClip? audioClip;

    private TimedStep? running;

    protected override void Awake()
    {
        blurs = GameObject.Children.ToList();
        childCnt = blurs.Count;
        AllDeactivate();
    }

    protected override void OnEnable() => Transform.LocalPosition = new Vector3(0, 22, 0);

    public void AllDeactivate()
    {
        foreach (var glow in blurs) glow.SetActive(false);
    }

    /// <summary>The even glows for 0.3 s (after a first 0.3 s), then the odd ones, then none.</summary>
    public IEnumerator corIdleAnim()
    {
        yield return new WaitSeconds(0.3f);
        Show(i => i % 2 == 0);
        yield return new WaitSeconds(0.3f);
        Show(i => i % 2 == 1);
        yield return new WaitSeconds(0.3f);
        AllDeactivate();
    }

    /// <summary>The choice sound, a small dip, then the glows one after another every 0.05 s, then none.</summary>
    public IEnumerator corChoiceAnim()
    {
        VTSoundManager.Instance.PlaySound(audioClip, 1.0f);
        Transform.LocalPosition = new Vector3(0, -10, 0);
        foreach (var glow in blurs)
        {
            glow.SetActive(true);
            yield return new WaitSeconds(0.05f);
        }
        yield return new WaitSeconds(0.05f);
        AllDeactivate();
    }

    /// <summary>Runs the idle twinkle once (a button that just became usable); a twinkle in progress is not restarted.</summary>
    public void Twinkle()
    {
        if (!GameObject.ActiveInHierarchy || running is { IsDone: false }) return;
        running = StartStep(corIdleAnim());
    }

    private void Show(Func<int, bool> which)
    {
        for (var i = 0; i < blurs.Count; i++) blurs[i].SetActive(which(i));
    }
}
