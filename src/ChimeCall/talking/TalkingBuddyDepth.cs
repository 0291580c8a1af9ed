// The talking screen: a character the child pokes, feeds and makes dance, run by a small mode machine that chains its animation states.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Content;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.Animation;
using Engine.Audio;

namespace ChimeCall.Talking;

/// <summary>
/// Runs a screen where a character reacts to touches, food and music. The current mode decides what
/// a touch does, and its setter calls OnChangeModeDected, which stops the previous mode's step and
/// tracked sound before starting the new mode's animation. PlayAnimation starts a state and leaves
/// one watcher, CorAnimationEnd, to pick the follow-up, while a second step runs the mode's own
/// timing: the food prompt or the music. InitGame must attach the handler before the first mode is
/// set. Closing goes through OnDisable and then OnDestroy, which bring back the home music and
/// surprise calls and release the recorder.
/// </summary>
public enum GameTalkingMode { Init, Idle, Listen, Rec, Talk, Eat, Eating, Dance, Dancing }

/// <summary>
/// The root of the "talking" template. Every mode change stops the running action (its check and
/// its sound) and picks the animation the new mode starts with; the end of each animation decides
/// what plays next. Sounds go through <see cref="SoundPlayer"/>. While the screen is open surprise
/// calls wait and the home music is off; the voice recorder is held in manual mode.
/// </summary>
public sealed class TalkingBuddyDepth : Component
{
    public const float WAIT_EAT_ACTION_DELAY = 3.0f;
    public const string PlayerName = "PlayerCharctor";
    public const string SoundRoot = "Sounds/talking/";
    public const string EatPrompt = "Sounds/talking/eat_00";

    public List<string> m_lstRandomAction = ["touch_01", "touch_02", "touch_03"];
    /// <summary>
    /// The order matters: the first dance is picked at random, then each touch moves on to the next
    /// entry. A new name also needs a case in CorAnimationEnd, or that dance plays once without
    /// repeating.
    /// </summary>
    public List<string> m_lstRandomDance = ["dance_01", "dance_02", "dance_03"];
    public BtnTalkingModeChange? m_btnEatMode;
    public BtnTalkingModeChange? m_btnDanceMode;
    public TouchReciever? m_tutorialReciver;
    public TouchReciever? m_backgroudToucReciver;
    public GameTalkingMode m_preTalkingMode;
    public GameTalkingMode m_currentTalkingMode;
    public Action<GameTalkingMode>? OnChangeMode;
    public GameObject? m_player;
    public Animator? m_playerAnimator;
    public TouchReciever? m_playerTouchReciever;
    /// <summary>
    /// The one step tied to the current mode: the food reminder in Eat or the music in Dancing. A
    /// mode change stops it through StopCheck.
    /// </summary>
    public TimedStep? m_corStateCheck;
    public TimedStep? m_corAniEndCheck;
    /// <summary>
    /// The last touch reaction or dance picked, not what the animator shows now: idle and eating
    /// states are not written here. OnCharacterTouch uses it to find the next dance.
    /// </summary>
    public string m_currentAniState = "";
    /// <summary>
    /// Holds only a food's sound or the music. Button, touch and prompt sounds are played without
    /// being kept here, so neither a mode change nor StopAllSound stops them.
    /// </summary>
    public AudioSource? m_audioSourceForAni;
    public Template? m_bgTouchFX;
    public List<Template> FxList = new();
    public AudioMixer? m_audioMixer;

    /// <summary>Every change keeps the old mode and tells <see cref="OnChangeMode"/>.</summary>
    public GameTalkingMode CurrentTalkingMode
    {
        get => m_currentTalkingMode;
        set
        {
            // The old mode is saved before the handler runs, because the handler chooses between
            // dance_to_idle and idle from it. Setting the same mode again is not filtered out: the
            // handler runs in full.
            m_preTalkingMode = m_currentTalkingMode;
            m_currentTalkingMode = value;
            OnChangeMode?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        AutoCall.CanRandomCall = false;
        VTSoundManager.Instance.StopBGM();
        InitGame();
        if (m_playerTouchReciever != null) m_playerTouchReciever.isActive = true;
        if (m_backgroudToucReciver != null) m_backgroudToucReciver.isActive = true;
        m_tutorialReciver?.GameObject.SetActive(true);
        // Idle comes last, once the handler is attached and touches are on. The mode before it is
        // Init, so the plain idle animation starts.
        CurrentTalkingMode = GameTalkingMode.Idle;
    }

    public void InitGame()
    {
        AudioRecController.RecordMode = RecMode.Manuel;
        AudioRecPlayer.Instance.SetAudioMixer(m_audioMixer);
        // Must come before the first mode is set, or that change would miss this handler. Init has
        // no case there, so it only clears the running step and sound.
        OnChangeMode = OnChangeModeDected;
        CurrentTalkingMode = GameTalkingMode.Init;
        foreach (var group in GameObject.GetComponentsInChildren<BtnTalkingModeChange>(includeInactive: true)) group.InitBtnGroup();
        m_player = FindInScreen(PlayerName);
        m_playerTouchReciever = m_player?.GetComponent<TouchReciever>();
        m_playerTouchReciever?.SetOnTouchBegin(OnCharacterTouch);
        if (m_tutorialReciver != null)
        {
            m_tutorialReciver.GameObject.SetActive(true);
            m_tutorialReciver.SetOnTouchBegin(_ => HideTutorial());
        }
        m_backgroudToucReciver?.SetOnTouchBegin(OnBackgroundTouch);
    }

    public GameTalkingMode GetCurrentTalkingMode() => m_currentTalkingMode;

    public void OnClickChangeModeBtn(GameTalkingMode mode, bool isPressBtn)
    {
        CurrentTalkingMode = mode;
        if (isPressBtn) ClickBtnComonSound();
    }

    public void ClickBtnComonSound() => PlaySound(TalkingSoundNames.COMMON_BTN);

    /// <summary>A food (mode <see cref="GameTalkingMode.Eat"/>) or a music (<see cref="GameTalkingMode.Dance"/>) was chosen.</summary>
    public void OnClickActionBtn(GameTalkingMode mode, string state)
    {
        switch (mode)
        {
            case GameTalkingMode.Eat:
                PlaySound(TalkingSoundNames.COMMON_FOOD);
                // The mode changes before the food's sound starts, since the change stops whatever
                // m_audioSourceForAni holds; in the other order the new sound would be cut off at
                // once. Eating has no case in the handler, so its animation is started here.
                CurrentTalkingMode = GameTalkingMode.Eating;
                m_audioSourceForAni = PlaySound(SoundRoot + state);
                PlayAnimation(state);
                break;
            case GameTalkingMode.Dance:
                PlaySound(TalkingSoundNames.COMMON_MUSIC);
                CurrentTalkingMode = GameTalkingMode.Dancing;
                m_currentAniState = m_lstRandomDance.Count > 0 ? m_lstRandomDance[Random.Shared.Next(m_lstRandomDance.Count)] : "";
                // The mode change has just cleared m_audioSourceForAni, so DanceStart finds no
                // music and this first dance begins at 0, together with the music started below.
                PlayAnimation(m_currentAniState);
                StopCheck();
                m_corStateCheck = StartStep(CorPlayMusic(state));
                break;
        }
    }

    /// <summary>A new copy of effect <paramref name="index"/> on this screen, for the character's animation cues.</summary>
    public GameObject? CharacterTouchParticle(int index)
    {
        if (index < 0 || index >= FxList.Count)
        {
            Log.Error($"[Talking] no effect {index} in the effect list ({FxList.Count})");
            return null;
        }
        return FxList[index].Instantiate(GameObject);
    }

    public void StopAllSound()
    {
        if (m_audioSourceForAni != null) SoundPlayer.Instance.Stop(m_audioSourceForAni);
    }

    // ---- modes ----

    private void OnChangeModeDected(GameTalkingMode mode)
    {
        Log.Info("[Talking] change : " + mode);
        // Comes before the switch because the Eat case stores a new step in the same field.
        StopCheck();
        if (m_audioSourceForAni != null)
        {
            SoundPlayer.Instance.Stop(m_audioSourceForAni);
            m_audioSourceForAni = null;
        }
        if (mode is GameTalkingMode.Idle or GameTalkingMode.Eat or GameTalkingMode.Dance)
        {
            AudioRecController.RecordMode = RecMode.Manuel;
            AudioRecController.EndAudioRec();
        }
        var fromDance = m_preTalkingMode is GameTalkingMode.Dance or GameTalkingMode.Dancing;
        switch (mode)
        {
            case GameTalkingMode.Idle:
                PlayAnimation(fromDance ? "dance_to_idle" : "idle");
                break;
            case GameTalkingMode.Eat:
                PlayAnimation(fromDance ? "dance_to_idle" : "idle");
                m_corStateCheck = StartStep(CorWaitForFood());
                break;
            case GameTalkingMode.Dance:
                // After Dancing the character is already in its dance stance, so the lead-in is
                // skipped. From other modes idle_to_dance plays first and CorAnimationEnd goes on
                // to idle_dance.
                PlayAnimation(m_preTalkingMode == GameTalkingMode.Dancing ? "idle_dance" : "idle_to_dance");
                break;
        }
    }

    private void StopCheck()
    {
        if (m_corStateCheck != null) StopStep(m_corStateCheck);
        m_corStateCheck = null;
    }

    /// <summary>With no food chosen, the character asks for one: 3 s after entering the mode and 3 s after each prompt and the animation after it.</summary>
    private IEnumerator CorWaitForFood()
    {
        // The count below starts at zero only after this wait, so the first prompt comes about 6 s
        // after entering the mode: 3 s here and 3 s counted frame by frame.
        yield return new WaitSeconds(WAIT_EAT_ACTION_DELAY);
        var t = 0f;
        while (true)
        {
            if (m_currentTalkingMode != GameTalkingMode.Eat) yield break;
            t += Time.DeltaTime;
            if (t < WAIT_EAT_ACTION_DELAY)
            {
                yield return null;
                continue;
            }
            t = 0;
            PlaySound(EatPrompt);
            // This also starts the watcher that moves on from eat_00 to idle. The first wait below
            // relies on that, or on a touch, to change the state's name.
            PlayAnimation("eat_00");
            if (m_playerAnimator == null) continue;
            // The prompt plays through, then the animation that follows it, before the count starts again.
            while (m_playerAnimator.CurrentStateName == "eat_00") yield return null;
            while (m_playerAnimator.NormalizedTime <= 1f) yield return null;
        }
    }

    /// <summary>Plays the music once; when it has finished the music group opens again (mode <see cref="GameTalkingMode.Dance"/>).</summary>
    private IEnumerator CorPlayMusic(string name)
    {
        var clip = VTResourceLoader.Load<AudioClip>("Sounds/" + name);
        if (m_audioSourceForAni != null) SoundPlayer.Instance.Stop(m_audioSourceForAni);
        var music = SoundPlayer.Instance.Play(clip, 1f);
        m_audioSourceForAni = music;
        while (music != null && music.IsPlaying) yield return null;
        // Both fields are cleared before the button call: a mode change made by it runs StopCheck,
        // which would otherwise stop this step from inside itself. If no source came back from
        // Play, the loop ends at once and the code gets here without music.
        m_audioSourceForAni = null;
        m_corStateCheck = null;
        m_btnDanceMode?.OnClickBtn(false);
    }

    // ---- animation ----

    /// <summary>Starts <paramref name="state"/> from the default pose and watches for its end. A dance to music starts on the music's beat.</summary>
    public void PlayAnimation(string state)
    {
        // The old watcher must go first. It reads the animator's time without checking the state,
        // so it would take the new animation's end for its own and start the wrong follow-up.
        if (m_corAniEndCheck != null) StopStep(m_corAniEndCheck);
        m_corAniEndCheck = null;
        if (m_playerAnimator == null)
        {
            Log.Info("[Debug] player animator is null");
            return;
        }
        m_playerAnimator.Rebind();
        m_playerAnimator.Speed = 1.0f;
        m_playerAnimator.Play(state, 0, DanceStart(state));
        m_corAniEndCheck = StartStep(CorAnimationEnd(state));
    }

    /// <summary>
    /// Where a dance starts when music plays: the music's place within the dance's length, so each
    /// dance (a whole number of beats long, beat 1 at its start) keeps the music's beat.
    /// </summary>
    private float DanceStart(string state)
    {
        if (m_currentTalkingMode != GameTalkingMode.Dancing || !m_lstRandomDance.Contains(state)) return 0f;
        if (m_audioSourceForAni is not { IsPlaying: true } music) return 0f;
        var length = m_playerAnimator?.Controller?.FindState(state)?.Length ?? 0f;
        // With a dance of 4 s and the music at 10 s, 10 % 4 is 2 and 2 / 4 gives 0.5, so the dance
        // joins halfway through. A missing state counts as length 0 and starts at 0, which also
        // avoids a division by zero.
        return length > 0 ? music.Time % length / length : 0f;
    }

    /// <summary>
    /// Waits until the animation has passed its end, then chooses the follow-up from the state's
    /// name and the mode at that moment. States without a case, such as idle and idle_dance, are
    /// where the chain rests until something else calls PlayAnimation.
    /// </summary>
    private IEnumerator CorAnimationEnd(string state)
    {
        while (m_playerAnimator != null && m_playerAnimator.NormalizedTime <= 1f) yield return null;
        // Cleared before the calls below, because PlayAnimation would otherwise stop this step
        // while it is still running.
        m_corAniEndCheck = null;
        var next = m_currentTalkingMode == GameTalkingMode.Dance ? "idle_to_dance" : "idle";
        switch (state)
        {
            case "idle_to_dance":
                PlayAnimation("idle_dance");
                break;
            case "dance_01" or "dance_02" or "dance_03":
                // Repeats the same dance while the music lasts. Each repeat passes through
                // DanceStart again, so small delays do not add up against the beat.
                if (m_currentTalkingMode == GameTalkingMode.Dancing) PlayAnimation(state);
                break;
            case "eat_01" or "eat_02" or "eat_03" or "eat_04" or "eat_05":
                m_btnEatMode?.OnClickBtn(false);
                // The mode is read again instead of using next, because the button call above may
                // have changed it.
                PlayAnimation(m_currentTalkingMode == GameTalkingMode.Dance ? "idle_to_dance" : "idle");
                break;
            case "eat_00" or "dance_to_idle" or "touch_01" or "touch_02" or "touch_03" or "touch_04":
                PlayAnimation(next);
                break;
            case "listen":
                if (m_currentTalkingMode == GameTalkingMode.Listen) PlayAnimation("listen");
                break;
        }
    }

    // ---- touches ----

    private void OnCharacterTouch(Touch touch)
    {
        // Init, Rec, Talk and Eating have no case, so a touch then does nothing and a food
        // animation plays on.
        switch (m_currentTalkingMode)
        {
            case GameTalkingMode.Idle or GameTalkingMode.Eat or GameTalkingMode.Dance:
                React();
                break;
            case GameTalkingMode.Listen:
                // Leaving Listen first lets the handler end the recording. React then replaces the
                // idle animation this change started, unless its list is empty.
                CurrentTalkingMode = GameTalkingMode.Idle;
                React();
                break;
            case GameTalkingMode.Dancing:
                PlaySound(TalkingSoundNames.COMMON_TOUCH_CHA);
                var at = m_lstRandomDance.IndexOf(m_currentAniState);
                // Wraps around: with three dances, index 2 gives (2 + 1) % 3 = 0. A state not in
                // the list leads to the first. The mode stays the same, so the music plays on.
                m_currentAniState = m_lstRandomDance.Count == 0 ? "" : m_lstRandomDance[at < 0 ? 0 : (at + 1) % m_lstRandomDance.Count];
                PlayAnimation(m_currentAniState);
                break;
        }
    }

    /// <summary>
    /// The mode is left alone, so in Eat the food reminder keeps running through the reaction.
    /// </summary>
    private void React()
    {
        PlaySound(TalkingSoundNames.COMMON_TOUCH_CHA);
        if (m_lstRandomAction.Count == 0) return;
        m_currentAniState = m_lstRandomAction[Random.Shared.Next(m_lstRandomAction.Count)];
        PlayAnimation(m_currentAniState);
    }

    private void HideTutorial()
    {
        // The active check keeps the page sound from playing again once the tutorial is hidden.
        if (m_tutorialReciver == null || !m_tutorialReciver.GameObject.ActiveSelf) return;
        m_tutorialReciver.GameObject.SetActive(false);
        PlaySound(SoundRoot + TalkingSoundNames.TUTORIAL_PAGE);
    }

    /// <summary>A little effect where the background was touched; it goes once its animation has played.</summary>
    private void OnBackgroundTouch(Touch touch)
    {
        if (m_bgTouchFX == null || Camera.Main is not { } camera) return;
        var world = camera.ScreenToWorldPoint(touch.Position);
        var effect = m_bgTouchFX.Instantiate(GameObject);
        if (effect == null) return;
        effect.Transform.Position = new Vector3(world.X, world.Y, GameObject.Transform.Position.Z);
        effect.Transform.LocalEulerAngles = Vector3.Zero;
        effect.SetActive(true);
        // The step is not kept in a field, so quick touches can show several effects at once, each
        // removing itself.
        StartStep(CorBackgroundEffect(effect));
    }

    /// <summary>
    /// Watches only the first child. Without a child or an animator the wait is skipped and the
    /// effect goes after 0.1 s.
    /// </summary>
    private IEnumerator CorBackgroundEffect(GameObject effect)
    {
        var child = effect.ChildCount > 0 ? effect.GetChild(0) : null;
        var animator = child?.GetComponent<Animator>();
        while (animator != null && animator.IsAlive() && animator.NormalizedTime <= 1f) yield return null;
        child?.SetActive(false);
        yield return new WaitSeconds(0.1f);
        effect.Destroy();
    }

    // ---- closing ----

    protected override void OnDisable()
    {
        StopAllSound();
        VTSoundManager.Instance.PlayBGM(1.0f);
        // Hiding the screen ends it for good; OnDestroy then does the remaining clean-up.
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        StopAllSteps();
        AutoCall.CanRandomCall = true;
        AudioRecController.ReleaseRecController();
        var player = AudioRecPlayer.Instance;
        // The player is a shared instance, so handlers left on it could still be called after this
        // screen is gone.
        player.onStartPlayClip = null;
        player.onEndClip = null;
    }

    // ---- helpers ----

    private static AudioSource? PlaySound(string path) => SoundPlayer.Instance.Play(VTResourceLoader.Load<AudioClip>(path), 1.0f);

    private GameObject? FindInScreen(string name)
    {
        foreach (var go in GameObject.SelfAndDescendants())
            if (go.Name == name) return go;
        return null;
    }
}
