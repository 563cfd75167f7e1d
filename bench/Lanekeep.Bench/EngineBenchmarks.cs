using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Bench;

public static class EngineBenchmarks
{
    /// <summary>A frame of the bare host with many active behaviours that do a little work each.</summary>
    public static FrameBench ComponentUpdates(int count) => new($"engine frame, {count:N0} components", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        for (int i = 0; i < count; i++) new GameObject("c").AddComponent<Spinner>();
        host.Step(1f / 60f);
        return (() => host.Step(1f / 60f), count, host);
    });

    /// <summary>
    /// The frame the issue asks about: 10,000 updating components plus 2,000 moving sprites, with the render
    /// queue collected and sorted as the desktop does before drawing.
    /// </summary>
    public static FrameBench ComponentsAndSprites(int components, int sprites) => new($"engine frame, {components:N0} components + {sprites:N0} sprites collected", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        host.Module<SortingLayers>().Define("Default", "Castle", "Characters", "Overlay");
        var texture = new Texture("bench", 4, 4);
        var sprite = Sprite.Whole(texture);
        for (int i = 0; i < components; i++) new GameObject("c").AddComponent<Spinner>();
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("s");
            go.Transform.Position = new Vector3(i % 40 * 0.25f - 5f, i / 40 * 0.3f - 8f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = "Characters";
            go.AddComponent<Walker>().Renderer = r;
        }
        host.Step(1f / 60f);
        var queue = host.Module<RenderQueue>();
        return (() => { host.Step(1f / 60f); queue.Collect(); }, components + sprites, host);
    });

    /// <summary>Pools hide and show objects all the time; that must not allocate.</summary>
    public static FrameBench PoolToggles(int count) => new($"engine frame, {count:N0} pooled objects hidden and shown", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        var objects = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = new GameObject("p");
            objects[i].AddComponent<Spinner>();
            objects[i].AddComponent<SpriteRenderer>();
        }
        host.Step(1f / 60f);
        bool visible = true;
        return (() =>
        {
            visible = !visible;
            for (int i = 0; i < objects.Length; i++) objects[i].SetActive(visible);
            host.Step(1f / 60f);
        }, count, host);
    });

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += 1f;
    }

    /// <summary>Moves up and down and re-sorts by depth, as walking units do.</summary>
    private sealed class Walker : Behaviour
    {
        private float phase;
        public SpriteRenderer? Renderer;

        protected override void Update()
        {
            phase += 0.05f;
            var p = Transform.LocalPosition;
            p.Y += MathF.Sin(phase) * 0.01f;
            Transform.LocalPosition = p;
            if (Renderer is not null) Renderer.SortingOrder = (int)MathF.Round(-1000f * p.Y, MidpointRounding.ToEven);
        }
    }
}
