// Drives the built app over the automation protocol: commands that must succeed, taps by selector, the kids lock's digits, scenes and log lines.
using System.Text.Json.Nodes;
using Engine.Tests.Support;

namespace ChimeCall.Tests.GrownUp;

public sealed class AutomationSession(AppProcess app)
{
    public JsonObject Send(string json)
    {
        var reply = app.Send(json);
        Assert.True((bool)reply["ok"]!, json + " -> " + reply.ToJsonString());
        return reply;
    }

    public void Advance(double seconds) => Send($$"""{"cmd":"advance","seconds":{{seconds}}}""");

    public void Tap(string selector) => Send($$"""{"cmd":"tap","object":"{{selector}}"}""");

    public bool Found(string selector) => (bool)Send($$"""{"cmd":"find","object":"{{selector}}"}""")["found"]! && (bool)Send($$"""{"cmd":"find","object":"{{selector}}"}""")["active"]!;

    public JsonNode? Get(string selector, string component, string field) =>
        Send($$"""{"cmd":"get","object":"{{selector}}","component":"{{component}}","field":"{{field}}"}""")["value"];

    public string Scene => (string)Send("""{"cmd":"scene"}""")["scene"]!;

    /// <summary>Advances a little at a time until the scene is <paramref name="name"/> (real time passes for the server's answers).</summary>
    public bool WaitForScene(string name, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += 0.5)
        {
            if (Scene == name) return true;
            Advance(0.5);
            Thread.Sleep(20);
        }
        return Scene == name;
    }

    public int[] Answers() => Get("kidsLock", "KidsLock", "answers")!.AsArray().Select(n => (int)n!).ToArray();

    public void Type(params int[] digits)
    {
        foreach (var d in digits) Tap($"kidsLock/Images/Button_Panel/Button_{d}");
    }

    public List<string> LogSince(long n) => Send($$"""{"cmd":"log","since":{{n}}}""")["lines"]!.AsArray().Select(l => (string)l!["text"]!).ToList();
}
