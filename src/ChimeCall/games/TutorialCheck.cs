// Removes a puzzle's hint overlay when the screen under it goes away.
using Engine;

namespace ChimeCall.Games;

public sealed class TutorialCheck : Component
{
    protected override void OnDisable()
    {
        if (!TutorialObj.isEnabled) return;
        Objects.FindObjectOfType<TutorialObj>()?.GameObject.Destroy();
    }
}
