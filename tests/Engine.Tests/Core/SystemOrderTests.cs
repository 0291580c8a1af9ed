// Engine systems run their stages by ascending order, and those of equal order in the order they were added.
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class SystemOrderTests
{
    [Fact]
    public void Systems_of_equal_order_run_in_the_order_they_were_added_in_every_stage_of_every_frame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Added late and low: it must still run first; the equal ones keep their adding order around it.
        foreach (var (name, order) in new[] { ("a", 5), ("b", 5), ("c", 0), ("d", 5), ("e", -3), ("f", 0) })
            w.Runtime.AddSystem(new Probe(name, order, log));
        for (var frame = 0; frame < 3; frame++)
        {
            log.Clear();
            w.Runtime.Tick(w.Runtime.Clock.FixedDeltaTime); // one fixed step per frame
            foreach (var stage in new[] { "fixed", "before", "render", "end" })
                Assert.Equal(new[] { "e", "c", "f", "a", "b", "d" }, log.Where(l => l.StartsWith(stage, StringComparison.Ordinal)).Select(l => l[^1..]));
        }
    }

    private sealed class Probe(string name, int order, List<string> log) : EngineSystem
    {
        public override int Order => order;
        public override void FixedStep(float dt) => log.Add("fixed " + name);
        public override void BeforeUpdate() => log.Add("before " + name);
        public override void Render() => log.Add("render " + name);
        public override void EndFrame() => log.Add("end " + name);
    }
}
