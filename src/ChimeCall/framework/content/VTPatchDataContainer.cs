// What the patcher read from the version file and the contents list, kept for the rest of the run.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;

namespace ChimeCall.Framework.Content;

public static class VTPatchDataContainer
{
    private sealed class Values
    {
        public JsonObject? joAppInfo;
        public JsonObject? joCdnListData;
        public JsonObject[]? joEventListData;
        public VTDLCInfo[]? lstDLCInfo;
        public string strAppNotice = "";
        public int nAppVersion = 1;
    }

    // One set per run: a run is one runtime (tests run several).
    private static readonly RunState<Values> values = new(_ => new Values());

    public static JsonObject? joAppInfo { get => values.Current.joAppInfo; set => values.Current.joAppInfo = value; }
    public static JsonObject? joCdnListData { get => values.Current.joCdnListData; set => values.Current.joCdnListData = value; }
    public static JsonObject[]? joEventListData { get => values.Current.joEventListData; set => values.Current.joEventListData = value; }
    public static VTDLCInfo[]? lstDLCInfo { get => values.Current.lstDLCInfo; set => values.Current.lstDLCInfo = value; }
    public static string strAppNotice { get => values.Current.strAppNotice; set => values.Current.strAppNotice = value ?? ""; }
    public static int nAppVersion { get => values.Current.nAppVersion; set => values.Current.nAppVersion = value; }

    public static bool isValidPatchData => joEventListData != null && joCdnListData != null && joAppInfo != null;
}
