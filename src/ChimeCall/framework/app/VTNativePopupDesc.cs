// One alert as the app asks for it: texts and the actions of its buttons.
namespace ChimeCall.Framework.App;

public record struct VTNativePopupDesc(
    string title,
    string msg,
    string btnOk,
    string btnCancel,
    string btnNeutral,
    Action? okAction,
    Action? cancelAction,
    Action? neutralAction);
