// A headless app for the grown-up screens: the built resources, an optional live content server, and helpers to reach and type on the kids lock.
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.GrownUp;

public sealed class GateWorld : IDisposable
{
    public GateWorld(string size = "1080x1920", string language = "en_US", string country = "US", string? server = null, params string[] extra)
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        var args = new List<string> { "--size", size, "--language", language, "--country", country, "--server", server ?? "http://127.0.0.1:9" };
        args.AddRange(extra);
        World = new AppWorld(args.ToArray());
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;

    public void Dispose() => World.Dispose();

    /// <summary>The main scene with its start-up step run (the permission notice and the policy already agreed).</summary>
    public void LoadMain()
    {
        Runtime.Preferences.SetInt("permissionNotice", 1);
        Runtime.Preferences.SetInt(PolicyPopup.AgreeKey, 1);
        Runtime.Scenes.LoadScene("MainScene");
        World.Frames(3);
    }

    /// <summary>Registers the keypad template from the staged bundle folder, as a finished download would.</summary>
    public void RegisterKeypad()
    {
        Runtime.Resources.AddRoot(Keypad.KeypadWorld.BundleSources);
        ChimecallGameLoader.Instance.addressTemplates["keypad"] = Runtime.Resources.Load<Template>("keypad")
            ?? throw new InvalidOperationException("no keypad template in " + Keypad.KeypadWorld.BundleSources);
    }

    /// <summary>The grown-up corner's row of that name.</summary>
    public static string Row(string name) => $"{GrownUpCorner.ObjectName}/Card/Rows/{name}";

    public static GameObject Obj(string nameOrPath) => GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"no active '{nameOrPath}'");

    public void Tap(string nameOrPath) => World.Tap(Obj(nameOrPath));

    public KidsLock Lock => KidsLock.instance ?? throw new InvalidOperationException("no kids lock");

    /// <summary>Waits out the lock's opening animation.</summary>
    public void WaitLockOpen() => World.Seconds(0.3);

    /// <summary>Taps the digit keys of the lock in order.</summary>
    public void Type(params int[] digits)
    {
        foreach (var d in digits) Tap($"{KidsLock.ObjectName}/Images/Button_Panel/Button_{d}");
    }

    /// <summary>Types the lock's current numbers (the right answer).</summary>
    public void TypeAnswer() => Type(Lock.answers.ToArray());

    /// <summary>Three digits that differ from the current answer in the first place.</summary>
    public void TypeWrong() => Type((Lock.answers[0] + 1) % 10, Lock.answers[1], Lock.answers[2]);

    /// <summary>Three wrong attempts in a row, each waited out (the lock then answers false and closes).</summary>
    public void FailLock()
    {
        for (var i = 0; i < 3; i++)
        {
            TypeWrong();
            World.Seconds(0.35);
        }
        World.Seconds(0.3);
    }

    /// <summary>Opens the lock over the current scene and gives the answer once it has come.</summary>
    public List<bool> OpenLock(SystemLanguage language = SystemLanguage.English)
    {
        var answers = new List<bool>();
        KidsLock.Open(answers.Add, language);
        return answers;
    }
}
