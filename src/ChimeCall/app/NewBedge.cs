// The "new" badge of the home screen: shown during the first five launches.
using Engine;

namespace ChimeCall.App;

public sealed class NewBedge : Component
{
    protected override void Start()
    {
        if (Runtime.Preferences.GetInt("NewBedge") > 5) GameObject.SetActive(false);
    }
}
