// The home screen's info button: it opens the grown-up corner behind the kids lock.
using Engine;
using Engine.UI;

namespace ChimeCall.App;

public sealed class GrownUpCornerButton : Component
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        Sound.VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 1f);
        GrownUpCorner.OpenBehindLock();
    }
}
