// The application singleton: holds the platform object and sends the start-of-app events.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class VTApplication : SceneSingleton<VTApplication>
{
    public const string FirstOpenKey = "isFirstOpenApp";
    public const string FirstOpenTimeKey = "isFirstOpenAppTime";

    public string openedURLString = "";
    /// <summary>False from each title start until the main screen's app-open step has run.</summary>
    public bool isFirstOpenToday;

    private IVTApplication? platform;

    /// <summary>The platform object: the desktop variant unless one was set (tests set the editor variant).</summary>
    public IVTApplication application
    {
        get => platform ??= VTDesktopApplication.Instance;
        set => platform = value;
    }

    /// <summary>Makes sure the singleton exists.</summary>
    public static void InitApplication()
    {
        var app = Instance;
        Log.Info(app.Name + " is init.");
    }

    protected override void Start()
    {
        _ = application;
        FirstOpenStep();
    }

    /// <summary>Sends "start_app" twice and, at the very first start, "ubid", then remembers the first start. Each send runs as its own step.</summary>
    private void FirstOpenStep()
    {
        try
        {
            StartStep(VTLogSender.SendEventLog("start_app"));
            var prefs = Runtime.Preferences;
            var wasOpened = prefs.GetInt(FirstOpenKey, 0);
            StartStep(VTLogSender.SendEventLog("start_app"));
            if (wasOpened != 0) return;
            StartStep(VTLogSender.SendEventLog("ubid"));
            prefs.SetInt(FirstOpenKey, 1);
            prefs.Save();
            prefs.SetString(FirstOpenTimeKey, DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
            prefs.Save();
        }
        catch (Exception e)
        {
            Runtime.Log.Error("[Exception] " + e.Message);
        }
    }
}
