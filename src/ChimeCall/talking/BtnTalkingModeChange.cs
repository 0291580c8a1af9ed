// A mode button of the talking screen and its group of action buttons (foods or musics), which pops open and closes.
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ChimeCall.Talking;

/// <summary>
/// Sits on the group object; its children are the action buttons, each named after its action
/// (a food's animation state, or a music's clip path under "Sounds/"). Only one group is open at a time.
/// </summary>
public sealed class BtnTalkingModeChange : Component
{
    public const float ACTIVE_GROUP_TIME = 0.2f;

    /// <summary>The mode this button opens: <see cref="GameTalkingMode.Eat"/> or <see cref="GameTalkingMode.Dance"/>.</summary>
    public GameTalkingMode m_changeMode;
    public Button? m_btnComponent;
    public BtnTalkingModeChange? m_otherBtnTalkingMode;
    public TalkingBuddyDepth? m_gameTalking;
    public bool m_isActive;

    protected override void Start()
    {
        if (!m_gameTalking.IsAlive()) m_gameTalking = GameObject.GetComponentInParent<TalkingBuddyDepth>() ?? Objects.FindObjectOfType<TalkingBuddyDepth>();
        if (m_btnComponent == null) return;
        m_btnComponent.OnClick.RemoveAllListeners();
        m_btnComponent.OnClick.AddListener(() => OnClickBtn(true));
    }

    /// <summary>Each child's button calls the screen with the child's name.</summary>
    public void InitBtnGroup()
    {
        foreach (var child in GameObject.Children)
        {
            var name = child.Name;
            child.GetComponent<Button>()?.OnClick.AddListener(() => OnClickActionBtn(name));
        }
    }

    /// <summary>Closes the other group; then closes this one (back to idle) or opens it (its mode).</summary>
    public void OnClickBtn(bool isPressBtn)
    {
        m_otherBtnTalkingMode?.OnChangeOtherMode(0);
        if (m_isActive)
        {
            OnChangeOtherMode(ACTIVE_GROUP_TIME);
            m_gameTalking?.OnClickChangeModeBtn(GameTalkingMode.Idle, isPressBtn);
            return;
        }
        Transform.KillTweens();
        // It counts as open once it has grown to full size.
        Transform.ScaleTo(1f, ACTIVE_GROUP_TIME).SetEase(Ease.OutBack).OnComplete(() => m_isActive = true);
        m_gameTalking?.OnClickChangeModeBtn(m_changeMode, isPressBtn);
    }

    /// <summary>Shrinks the group to nothing over <paramref name="seconds"/> (0: at once) and marks it closed.</summary>
    public void OnChangeOtherMode(float seconds)
    {
        Transform.KillTweens();
        if (seconds <= 0) Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        else Transform.ScaleTo(new System.Numerics.Vector3(0, 0, 1), seconds).SetEase(Ease.InBack);
        m_isActive = false;
    }

    private void OnClickActionBtn(string state)
    {
        m_gameTalking?.OnClickActionBtn(m_changeMode, state);
        OnChangeOtherMode(0);
    }
}
