// The fault switches in force, shared by the admin endpoint and the fault middleware.
namespace ContentServer.Faults;

public sealed class FaultRegistry
{
    private readonly object gate = new();
    private readonly List<(FaultRule Rule, PathPattern Pattern)> rules = new();
    private long nextId = 1;
    private int held;

    /// <summary>How many requests a latency fault is holding right now (tests wait for them before they move the clock).</summary>
    public int Held => Volatile.Read(ref held);

    internal void BeginHold() => Interlocked.Increment(ref held);
    internal void EndHold() => Interlocked.Decrement(ref held);

    public FaultRule Add(FaultRule rule)
    {
        lock (gate)
        {
            var stored = rule with { Id = nextId++ };
            rules.Add((stored, new PathPattern(stored.Pattern)));
            return stored;
        }
    }

    public IReadOnlyList<FaultRule> List()
    {
        lock (gate) return rules.Select(r => r.Rule).ToList();
    }

    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    public bool Remove(long id)
    {
        lock (gate) return rules.RemoveAll(r => r.Rule.Id == id) > 0;
    }

    /// <summary>
    /// The most recently added rule that matches the path, counting this request against its
    /// remaining uses (a rule whose uses run out is removed); null when none matches.
    /// </summary>
    public FaultRule? Take(string path)
    {
        lock (gate)
        {
            for (var i = rules.Count - 1; i >= 0; i--)
            {
                var (rule, pattern) = rules[i];
                if (!pattern.IsMatch(path)) continue;
                if (rule.Times is { } times)
                {
                    if (times <= 1) rules.RemoveAt(i);
                    else rules[i] = (rule with { Times = times - 1 }, pattern);
                }
                return rule;
            }
            return null;
        }
    }
}
