// The handler for event links into the app itself; nothing is registered unless some code sets one.
using ChimeCall.Framework.App;

namespace ChimeCall.Framework.Popups;

public static class VTEventPopupAction
{
    private sealed class Holder { public Action<string>? action; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    public static Action<string>? selfURLSchemeAction
    {
        get => holder.Current.action;
        set => holder.Current.action = value;
    }
}
