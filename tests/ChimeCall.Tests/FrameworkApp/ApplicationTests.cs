// The application layer: the scene singleton, device class, ids and version address, free storage, the desktop and fixed variants.
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Checks the application layer: singletons, device class, version address, settings asset,
/// platform variants, deep links and free storage. Tests that need a running application build a
/// FrameworkWorld and dispose it at the end, while pure rules such as HasRoomFor and
/// DeviceModelFrom are called directly. Settings are attached to a world's runtime, so SetCurrent
/// and SetInstance come after the world is made and before the address or id is asked for.
/// VTApplication.Instance.application holds the platform variant, which one test swaps for a
/// failing one.
/// </summary>
public class ApplicationTests
{
    /// <summary>
    /// Needs no body, because the tested behaviour sits in the base class. The type's name becomes
    /// the object's name, so renaming it breaks the "Manager" texts in the test below.
    /// </summary>
    private sealed class Manager : SceneSingleton<Manager>;

    [Fact]
    public void SingletonIsMadeOnceNamedAfterItsTypeAndKeptAcrossScenes()
    {
        using var w = new FrameworkWorld();
        // Starts from 30 so that the 60 asserted below can only come from the singleton accesses
        // in between.
        w.Runtime.Screen.TargetFrameRate = 30;
        var a = Manager.Instance;
        Assert.Same(a, Manager.Instance);
        Assert.Equal("Manager", a.GameObject.Name);
        Assert.Equal("StaticStepRunner", StaticStepRunner.Instance.GameObject.Name);
        Assert.Equal(60, w.Runtime.Screen.TargetFrameRate);
        Assert.False(w.Runtime.Screen.VSync);
        // The frames after the load give delayed clean-up of the old scene time to run, so a
        // singleton that did not survive would show here.
        w.Runtime.Scenes.LoadSceneNow("other", SceneFileData.Parse("""{"objects":[{"name":"x"}]}""", "test"));
        w.Frames(2);
        Assert.Same(a, Manager.Instance);
        Assert.True(a.IsAlive());

        // Once its object is destroyed, the next Instance access has to make a new one instead of
        // handing back the dead reference.
        a.GameObject.Destroy();
        w.Frames(1);
        var b = Manager.Instance;
        Assert.NotSame(a, b);
        Assert.True(b.IsAlive());
        // The destroyed object may still be listed, so the filter counts live ones only; a second
        // live one would mean a duplicate was made.
        Assert.Single(w.Runtime.Scenes.AllObjects(true), o => o.Name == "Manager" && !o.IsDestroyed);
    }

    /// <summary>
    /// The first two rows swap the sides, so orientation must not matter. Shape alone does not
    /// decide either: 1000 by 800 is squarer (1.25) than the tablet rows (1.6 and 1.33) and still
    /// counts as a phone.
    /// </summary>
    [Theory]
    [InlineData(2560, 1600, DeviceType.Tablet)]
    [InlineData(1600, 2560, DeviceType.Tablet)]
    [InlineData(2400, 1080, DeviceType.Phone)]
    [InlineData(1000, 800, DeviceType.Phone)]
    [InlineData(1536, 2048, DeviceType.Tablet)]
    [InlineData(1080, 1920, DeviceType.Phone)]
    public void DeviceClassFromTheScreen(int width, int height, DeviceType expected)
    {
        Assert.Equal(expected, VTSettingAppInfomation.DeviceTypeFor(width, height));
        using var w = new FrameworkWorld(width: width, height: height);
        Assert.Equal(expected, VTSettingAppInfomation.GetdeviceType);
        // 1080 by 1920 is a phone size, as the last row shows, so the tablet rows prove that the
        // class stays as first found and does not follow a later resize.
        w.Runtime.Screen.Resize(1080, 1920);
        Assert.Equal(expected, VTSettingAppInfomation.GetdeviceType);
    }

    [Fact]
    public void VersionAddressFollowsTestModeAndTheStore()
    {
        // The two templates end in different paths, so the resulting address shows which one was
        // picked. "/", the app id, "_" and the device class are then appended.
        var settings = BuildSettings.Parse("""{"base":"http://s","version_url_test":"{base}/test-version","version_url_production":"{base}/version"}""", null);
        using (var w = new FrameworkWorld(width: 2560, height: 1600))
        {
            BuildSettings.SetCurrent(w.Runtime, settings);
            Assert.Equal("http://s/version/chimecall_tablet", VTSettingAppInfomation.GetPatcherUrl());
            Assert.Equal("http://s/version/chimecall_tablet", VTSettingAppInfomation.patcherUrl);
        }
        // Only the command line option differs in kind here; the default screen size also turns
        // the suffix from tablet to phone.
        using (var w = new FrameworkWorld(["test-mode", "true"]))
        {
            BuildSettings.SetCurrent(w.Runtime, settings);
            Assert.Equal("http://s/test-version/chimecall_phone", VTSettingAppInfomation.GetPatcherUrl());
        }
        using (var w = new FrameworkWorld())
        {
            BuildSettings.SetCurrent(w.Runtime, settings);
            // The platform selects which id pair is used: Amazon takes appId_amazon and
            // storeId_amazon although a Google id is present too.
            VTSettingAppInfomation.SetInstance(w.Runtime, VTProjectAppSettings.Parse(
                """{"AndroidPlatform":"Amazon","appId_amazon":"chime_amz","appId_googlemarket":"chime_g","storeId_amazon":"S-A"}""", settings));
            Assert.Equal("chime_amz", VTSettingAppInfomation.GetAppId());
            Assert.Equal("S-A", VTSettingAppInfomation.GetstoreId());
            Assert.Equal("http://s/version/chime_amz_phone", VTSettingAppInfomation.GetPatcherUrl());
            // Without an AndroidPlatform key the platform is Google. The same world now has to
            // answer chime_g_phone after chime_amz_phone, so the address may not be remembered
            // from the earlier call.
            VTSettingAppInfomation.SetInstance(w.Runtime, VTProjectAppSettings.Parse("""{"appId_amazon":"chime_amz","appId_googlemarket":"chime_g"}""", settings));
            Assert.Equal(AndroidPlatform.Google, VTSettingAppInfomation.GetCurrentAndroidPlatform());
            Assert.Equal("http://s/version/chime_g_phone", VTSettingAppInfomation.GetPatcherUrl());
        }
    }

    /// <summary>
    /// The platform may be a name in any case or a number (1 gives Amazon), and comments and
    /// trailing commas are accepted. One value of the wrong type spoils the whole asset: the row
    /// with "yes" for MuteEventLog also loses its valid AppName.
    /// </summary>
    public static TheoryData<string, bool, string, AndroidPlatform, bool> SettingsAssets => new()
    {
        // asset, MuteEventLog, AppName, platform, logged as unreadable
        { """{"MuteEventLog": true, "AppName": "Chime", "AndroidPlatform": "amazon"}""", true, "Chime", AndroidPlatform.Amazon, false },
        { """{ /* shipped with comments */ "AppName": "Chime", "AndroidPlatform": 1, }""", false, "Chime", AndroidPlatform.Amazon, false },
        // A null keeps the default instead of leaving a missing text behind.
        { """{"AppName": null, "appId_amazon": null, "MuteEventLog": null}""", false, "", AndroidPlatform.Google, false },
        { """{"MuteEventLog": "yes", "AppName": "Chime"}""", false, "", AndroidPlatform.Google, true },
        { """{"AndroidPlatform": "Huawei"}""", false, "", AndroidPlatform.Google, true },
        { """["not", "an", "object"]""", false, "", AndroidPlatform.Google, true },
        { """{"AppName": "cut off""", false, "", AndroidPlatform.Google, true },
    };

    [Theory]
    [MemberData(nameof(SettingsAssets))]
    public void TheSettingsAssetIsReadKeyByKeyAndAnUnreadableOneGivesTheDefaults(string json, bool mute, string appName, AndroidPlatform platform, bool unreadable)
    {
        var build = BuildSettings.Parse("""{"base":"http://s"}""", null);
        var logged = new List<string>();
        var settings = VTProjectAppSettings.Parse(json, build, logged.Add);
        Assert.Equal((mute, appName, platform), (settings.MuteEventLog, settings.AppName, settings.AndroidPlatform));
        Assert.Equal(unreadable, logged.Any(l => l.Contains("VTSettingAppInfo is not readable", StringComparison.Ordinal)));
        // Ids left empty come from the build settings either way.
        Assert.Equal(build.AppIdAmazon, settings.appId_amazon);
        // No row sets this key, so it has to be true both for a readable asset and for the
        // fallback.
        Assert.True(settings.RequireInternet);
    }

    /// <summary>
    /// Only IsTestMode throws. IsTestModeNonMessage answers false, so a test address in the result
    /// cannot have come from asking that method instead.
    /// </summary>
    private sealed class BrokenPlatform : IVTApplication
    {
        public string GetDataPath() => "";
        public void PermissionCheck(VTPermissionDefine d, Action<bool> r) { }
        public bool IsPermission(VTPermissionDefine d) => false;
        public bool IsTestMode() => throw new InvalidOperationException("no answer");
        public bool IsTestModeNonMessage() => false;
        public string GetDeeplinkURL() => "";
        public bool CheckAvailableStorageSpace(ulong s) => false;
        public bool IsPushEnabled(bool p) => true;
    }

    [Fact]
    public void AFailingTestModeQueryFallsBackToTheTestService()
    {
        using var w = new FrameworkWorld();
        BuildSettings.SetCurrent(w.Runtime, BuildSettings.Parse("""{"base":"http://s","version_url_test":"{base}/t","version_url_production":"{base}/p"}""", null));
        // Has to be replaced after the world exists and before the address is built, since
        // GetPatcherUrl asks the current variant for the test mode.
        VTApplication.Instance.application = new BrokenPlatform();
        // The exception must not reach the caller, and the address falls to the test template
        // "/t", not the production one "/p".
        Assert.Equal("http://s/t/chimecall_phone", VTSettingAppInfomation.GetPatcherUrl());
        Assert.True(w.Logged("VTApplication exception : no answer"));
    }

    [Fact]
    public void SettingsAssetDefaultsAndIdsFromTheBuild()
    {
        using var w = new FrameworkWorld();
        var s = VTSettingAppInfomation.Instance;
        Assert.True(s.RequireInternet && s.RequireNetworkState);
        Assert.False(s.RequireCamera || s.RequireRecord || s.RequireWriteExternal);
        Assert.False(s.OptionalInternet || s.OptionalNetworkState || s.OptionalCamera || s.OptionalRecord || s.OptionalWriteExternal);
        Assert.False(s.MuteEventLog);
        Assert.Equal("chimecall", s.AppURLScheme);
        Assert.Equal("chimecall", VTSettingAppInfomation.GetAppId());
        Assert.Equal(AndroidPlatform.Google, s.AndroidPlatform);

        var lines = new List<string>();
        // Both layers fall back here: the asset cannot be parsed and the build settings have no
        // text, so the id comes from the build defaults.
        var broken = VTProjectAppSettings.Parse("{ broken", BuildSettings.Parse(null, null), lines.Add);
        Assert.True(broken.RequireInternet);
        Assert.Equal("chimecall", broken.appId_googlemarket);
        Assert.NotEmpty(lines);
    }

    /// <summary>
    /// Free space must be strictly more than twice the size: exactly 200 MiB for 100 MiB fails, one
    /// byte more passes. The last two rows guard against overflow: doubling 2^63 would wrap to 0
    /// and wrongly pass, while 2^63 - 1 doubles to 2^64 - 2, one below the maximum, and fits.
    /// </summary>
    [Theory]
    [InlineData(200UL * 1024 * 1024, 100UL * 1024 * 1024, false)]
    [InlineData(200UL * 1024 * 1024 + 1, 100UL * 1024 * 1024, true)]
    [InlineData(0UL, 0UL, false)]
    [InlineData(ulong.MaxValue, ulong.MaxValue / 2 + 1, false)]
    [InlineData(ulong.MaxValue, ulong.MaxValue / 2, true)]
    public void StorageNeedsMoreThanTwiceTheSize(ulong free, ulong size, bool expected) =>
        Assert.Equal(expected, VTDesktopApplication.HasRoomFor(free, size));

    [Fact]
    public void DesktopVariantReadsTheCommandLineAndTheDisk()
    {
        // Options are given as name and value pairs.
        using var w = new FrameworkWorld(["deeplink", "chimecall://api?a=1&b=2", "test-mode", "true"]);
        var app = VTApplication.Instance.application;
        Assert.IsType<VTDesktopApplication>(app);
        Assert.Equal("chimecall://api?a=1&b=2", app.GetDeeplinkURL());
        Assert.True(app.IsTestMode());
        // The trailing separator is part of the result, so a caller can append a file name
        // directly.
        Assert.Equal(Path.Combine(w.DataPath, "DLC", "gals") + Path.DirectorySeparatorChar, app.GetDataPath());
        // The answer is true although false is passed in, so the argument does not decide it.
        Assert.True(app.IsPushEnabled(false));
        Assert.False(app.IsPermission(VTPermissionDefine.Notification));
        // The folder does not exist, yet the free space of its disk has to be found.
        var free = VTDesktopApplication.FreeBytes(Path.Combine(w.DataPath, "not", "yet", "made"));
        Assert.True(free > 0);
        Assert.True(app.CheckAvailableStorageSpace(1));
        // Asking for all the free space fails because twice that amount is needed; small changes
        // on the disk during the test do not matter.
        Assert.False(app.CheckAvailableStorageSpace(free));
        ((VTDesktopApplication)app).OnDeepLink("chimecall://api?x=1");
        Assert.Equal("chimecall://api?x=1", app.GetDeeplinkURL());
    }

    [Fact]
    public void ALinkHandedOverBySecondLaunchReplacesTheOpeningAddressUnlessItIsNoPlainAddress()
    {
        using var w = new FrameworkWorld(["deeplink", "chimecall://api?first=1"]);
        var app = VTApplication.Instance.application;
        w.Runtime.Platform.ReceiveLink("chimecall://api?second=2");
        Assert.Equal("chimecall://api?second=2", app.GetDeeplinkURL());
        // The parser is given no address, so it has to pick up the replaced link by itself.
        Assert.Equal("2", new VTDeepLinkParser().diQuerys["second"]);

        // One link each with a control character, a space, a foreign scheme and no text. The check
        // after the loop shows that none of them displaced the last good link.
        foreach (var bad in new[] { "chimecall://api?x=1\u0007", "chimecall://api?x=1 2", "javascript:alert(1)", "" })
            w.Runtime.Platform.ReceiveLink(bad);
        Assert.Equal("chimecall://api?second=2", app.GetDeeplinkURL());
        Assert.True(w.Logged("deep link refused"));
    }

    [Fact]
    public void DesktopVariantWithoutOptions()
    {
        using var w = new FrameworkWorld();
        var app = VTApplication.Instance.application;
        // Without the option the result is an empty text, not null.
        Assert.Equal("", app.GetDeeplinkURL());
        Assert.False(app.IsTestMode());
        Assert.False(app.IsTestModeNonMessage());
    }

    [Fact]
    public void FixedVariantAnswers()
    {
        using var w = new FrameworkWorld();
        IVTApplication app = VTEditorApplication.Instance;
        Assert.Equal("", app.GetDataPath());
        Assert.True(app.IsPermission(VTPermissionDefine.Notification));
        Assert.True(app.IsTestMode() && app.IsTestModeNonMessage());
        // No real disk could pass the twice-the-size rule with this number, so the answer does not
        // depend on free space.
        Assert.True(app.CheckAvailableStorageSpace(ulong.MaxValue));
        var called = false;
        app.PermissionCheck(VTPermissionDefine.Camera, _ => called = true);
        // The callback has not run when PermissionCheck returns, so code that waits for it would
        // not go on with this variant.
        Assert.False(called);
    }

    [Fact]
    public void InitApplicationLogsTheName()
    {
        using var w = new FrameworkWorld();
        VTApplication.InitApplication();
        Assert.True(w.Logged("VTApplication is init."));
        // The object is looked up by name, so renaming it breaks this check.
        Assert.NotNull(GameObject.Find("VTApplication"));
    }

    /// <summary>
    /// Blank text, a missing value and the filler text some board makers leave in the product name
    /// all give "desktop".
    /// </summary>
    [Theory]
    [InlineData("Latitude 7440", "Latitude 7440")]
    [InlineData("  \n", "desktop")]
    [InlineData(null, "desktop")]
    [InlineData("To be filled by O.E.M.", "desktop")]
    public void DeviceModel(string? product, string expected) => Assert.Equal(expected, VTNativeManager.DeviceModelFrom(product));
}
