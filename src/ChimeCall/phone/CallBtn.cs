// One call button of the call list; its object's name is the button's number, and its press starts that call.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Phone;

public sealed class CallBtn : Component
{
    private static readonly RunState<ListRef> list = new(_ => new ListRef());

    private sealed class ListRef { public CallDepth? callDepth; }

    /// <summary>Bound to the button's press in the scene: asks the call list to call this button's number.</summary>
    public void DoVideoDepth()
    {
        var found = list.Current;
        if (!found.callDepth.IsAlive()) found.callDepth = Objects.FindObjectOfType<CallDepth>();
        if (!int.TryParse(GameObject.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) return;
        found.callDepth?.DoVideoDepth(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
