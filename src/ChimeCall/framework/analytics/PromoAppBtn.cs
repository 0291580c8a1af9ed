// The home screen's promotion icon: after a grown-up's answer it opens the configured link and reports the tap; it never moves the depths.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Analytics;

public sealed class PromoAppBtn : Component
{
    /// <summary>Asks a grown-up; the answer is true to go on. Without a gate the tap does nothing (a child alone must not leave the app).</summary>
    public Action<Action<bool>>? grownUpGate;

    /// <summary>Opens an address with the system; true when it was handed over.</summary>
    public Func<string, bool> openUrl = url => SchemeHandlers.Current.Open(url);

    /// <summary>The icon's tap: the replaced move request.</summary>
    public void OnTap()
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
            ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", "main_" + crm.btn_name + "btn");
        });
    }
}
