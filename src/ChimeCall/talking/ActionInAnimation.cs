// The small actions a talking-screen animation calls at set moments of its clips: an effect, a sound by index or name, hiding an object.
using System.Collections;
using System.Globalization;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Particles;

namespace ChimeCall.Talking;

/// <summary>
/// On an animated object of the talking screen; the clips' events call these methods by name.
/// Effects are copies of the screen's effect list, placed at the marker objects "fxObj_0" to
/// "fxObj_2". Language-specific clips are named by resource path and loaded in the content language.
/// </summary>
public sealed class ActionInAnimation : Component
{
    public const int FxCount = 3;
    public const string FxMarkerPrefix = "fxObj_";
    /// <summary>How long an effect stays after its particles or its animation have ended.</summary>
    public const float FxLinger = 0.5f;

    public List<AudioClip> m_lstAudioClip = new();
    public List<AudioClip> m_lstLocAudioClip = new();
    /// <summary>Resource paths of the language-specific clips (the content language's copy is loaded).</summary>
    public List<string> m_lstLocAudioClipPath = new();
    /// <summary>The talking screen's object.</summary>
    public GameObject? parent;

    protected override void Awake()
    {
        parent = (GameObject.GetComponentInParent<TalkingBuddyDepth>() ?? Objects.FindObjectOfType<TalkingBuddyDepth>())?.GameObject;
        Objects.FindObjectOfType<ActionInAnimationPool>()?.AddItem(this);
        if (m_lstLocAudioClipPath.Count == 0) return;
        var language = VTLanguageManager.ContentsLanguage;
        SetLocSoundList(m_lstLocAudioClipPath.Select(p => VTResourceLoader.Load<AudioClip>(p, language)).OfType<AudioClip>().ToList());
    }

    public void SetSoundList(List<AudioClip> list) => m_lstAudioClip = list;

    public void SetLocSoundList(List<AudioClip> list) => m_lstLocAudioClip = list;

    // ---- effects ----

    public void ActiveFX(int index)
    {
        if (index < 0 || index >= FxCount)
        {
            Log.Error("[Talking] fx list out of range");
            return;
        }
        var screen = parent?.GetComponent<TalkingBuddyDepth>();
        if (screen == null) return;
        var marker = GameObject.Find(FxMarkerPrefix + index.ToString(CultureInfo.InvariantCulture));
        screen.StartStep(CorEffect(screen, index, marker));
    }

    /// <summary>Shows the effect at the marker (or the screen's origin) until its particles or animation end, then lets it linger and go.</summary>
    private static IEnumerator CorEffect(TalkingBuddyDepth screen, int index, GameObject? marker)
    {
        var effect = screen.CharacterTouchParticle(index);
        if (effect == null) yield break;
        effect.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        if (marker != null) effect.Transform.Position = marker.Transform.Position;
        else effect.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var first = effect.ChildCount > 0 ? effect.GetChild(0) : null;
        var particles = first?.GetComponent<ParticleBurst>();
        var animator = first?.GetComponent<Engine.Animation.Animator>();
        effect.SetActive(true);
        if (particles != null)
            while (particles.IsAlive() && particles.IsPlaying) yield return null;
        else if (animator != null)
            while (animator.IsAlive() && animator.NormalizedTime <= 0.95f) yield return null;
        if (!effect.IsAlive()) yield break;
        effect.SetActive(false);
        yield return new WaitSeconds(FxLinger);
        effect.Destroy();
    }

    // ---- sounds ----

    public void PlayAudioClip(int index)
    {
        if (m_lstAudioClip.Count == 0) return;
        if (index < 0 || index >= m_lstAudioClip.Count)
        {
            Log.Error("[Talking] ani audio list out of range");
            return;
        }
        SoundPlayer.Instance.Play(m_lstAudioClip[index], 1f);
    }

    public void PlayAudioClipName(string clipName) => PlayNamed(m_lstAudioClip, clipName);

    public void PlayLocAudioClipName(string clipName) => PlayNamed(m_lstLocAudioClip, clipName);

    private static void PlayNamed(List<AudioClip>? list, string clipName)
    {
        var clip = list?.FirstOrDefault(c => c != null && c.Name == clipName);
        if (clip != null) SoundPlayer.Instance.Play(clip, 1f);
    }

    // ---- hiding ----

    public void DisableObj() => GameObject.SetActive(false);

    public void DisableOtherObj(string objName) => GameObject.Find(objName)?.SetActive(false);
}
