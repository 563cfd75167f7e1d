using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Bench;

public static class EngineBenchmarks
{
    /// <summary>A frame of the bare host with many active behaviours that do a little work each.</summary>
    public static FrameBench ComponentUpdates(int count) => new($"engine frame, {count:N0} components", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("c");
            go.AddComponent<Spinner>();
        }
        host.Step(1f / 60f);
        return (() => host.Step(1f / 60f), count, host);
    });

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += 1f;
    }
}
