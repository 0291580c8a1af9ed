// The home screen's promotion area: reads the remotely configured promotion button and switches on the matching child.
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.Framework.Analytics;

/// <summary>
/// The remote value "vela_crm_value" is "&lt;unused&gt;#&lt;button name&gt;#&lt;link&gt;". The button
/// name (lower case) picks the area's child whose name fragment it contains, in the order of
/// <see cref="promoNames"/>; no match picks child 0.
/// </summary>
public sealed class CRMManager : Component
{
    private static readonly ConditionalWeakTable<Runtime, CRMManager> last = new();

    /// <summary>The promotion name fragments, one per child of the area in child order (content settings of the home screen).</summary>
    public string[] promoNames { get; set; } =
        ["promo_a", "promo_b", "promo_c", "promo_d", "promo_e", "promo_f", "promo_g", "promo_h", "promo_i", "promo_j"];

    public string btn_name = "";
    public string btn_link = "";

    /// <summary>The promotion area created last in this run.</summary>
    public static CRMManager? instance =>
        Runtime.HasCurrent && last.TryGetValue(Runtime.Current, out var m) && m.IsAlive() ? m : null;

    protected override void Awake() => last.AddOrUpdate(Runtime, this);

    protected override void Start()
    {
        var parts = VTRemoteConfigManager.GetStringValue(VTRemoteConfigKey.CRM_VALUE).Split('#');
        if (parts.Length < 3) return;
        btn_name = parts[1].ToLowerInvariant();
        btn_link = parts[2];
        var index = ButtonIndex(btn_name, promoNames);
        if (index < GameObject.ChildCount) GameObject.GetChild(index).SetActive(true);
        else Runtime.Log.Error($"[Error] CRMManager: no promotion button {index} under '{GameObject.Name}'");
    }

    /// <summary>The index of the first fragment the name contains; 0 when none does.</summary>
    public static int ButtonIndex(string name, IReadOnlyList<string> fragments)
    {
        for (var i = 0; i < fragments.Count; i++)
            if (fragments[i].Length > 0 && name.Contains(fragments[i], StringComparison.Ordinal)) return i;
        return 0;
    }
}
