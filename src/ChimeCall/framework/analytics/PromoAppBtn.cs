// The home screen's promotion icon: after a grown-up's answer it opens the configured link and reports the tap; it never moves the depths.
using ChimeCall.App;

namespace ChimeCall.Framework.Analytics;

public sealed class PromoAppBtn : MainBtn
{
    /// <summary>Asks a grown-up; the answer is true to go on. The home screen sets it (the kids lock); without one the tap does nothing, so a child alone never leaves the app.</summary>
    public Action<Action<bool>>? grownUpGate;

    /// <summary>Opens an address through the host (checked there); true when it was handed over.</summary>
    public Func<string, bool> openUrl = url => Engine.Runtime.Current.Platform.OpenUrl(url);

    protected override string CountName => "main_" + (CRMManager.instance?.btn_name ?? "") + "btn";

    // The icon opens no app screen: its move request is replaced below.
    protected override void OpenApp() { }

    /// <summary>The replaced move request: the grown-up gate, then the link and the count event; the depths stay where they are.</summary>
    public override void Swipe(bool flag)
    {
        if (grownUpGate == null)
        {
            Runtime.Log.Error("[Error] PromoAppBtn: no grown-up gate; the tap is ignored");
            return;
        }
        grownUpGate(ok =>
        {
            if (!ok) return;
            var crm = CRMManager.instance;
            if (crm == null || crm.btn_link.Length == 0)
            {
                Runtime.Log.Error("[Error] PromoAppBtn: no promotion link");
                return;
            }
            if (!openUrl(crm.btn_link)) Runtime.Log.Error("[Error] PromoAppBtn: the link could not be opened");
            ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", CountName);
        });
    }
}
