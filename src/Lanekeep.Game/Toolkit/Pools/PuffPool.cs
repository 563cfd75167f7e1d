using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Toolkit;

/// <summary>A short-lived effect that can go back to a <see cref="PuffPool"/> instead of being destroyed.</summary>
public interface IPooledPuff
{
    /// <summary>Starts the effect over from its first frame; at its end it hands itself back to <paramref name="pool"/>.</summary>
    void Play(PuffPool pool, Template template);

    /// <summary>Hidden and idle, as at the end of a play; the pool hands it out at the next show.</summary>
    void Park();
}

/// <summary>
/// Short effects by template (spawn and merge dust), reused: a finished one stays in its scene, hidden and idle,
/// until the next show of its template. A template without an <see cref="IPooledPuff"/> is built every time.
/// </summary>
public sealed class PuffPool
{
    private readonly Dictionary<Template, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);

    /// <summary>Effects built since the pool was made.</summary>
    public int Built { get; private set; }

    /// <summary>The host's pool, made and provided on first use.</summary>
    public static PuffPool Of(GameHost host)
    {
        if (!host.Services.TryGet<PuffPool>(out var pool))
        {
            pool = new PuffPool();
            host.Services.Provide(pool);
        }
        return pool;
    }

    public int FreeCount(Template template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    public GameObject Show(Template template, Vector3 position)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                // A scene that ended took its effects with it.
                if (go == null || go.IsDestroyed) continue;
                go.Transform.Position = position;
                go.GetComponent<IPooledPuff>()!.Play(this, template);
                return go;
            }
        }
        Built++;
        var made = template.Instantiate(position);
        made.GetComponent<IPooledPuff>()?.Play(this, template);
        return made;
    }

    /// <summary>Builds hidden effects of <paramref name="template"/> until <paramref name="count"/> wait; a template without a pooled effect builds none.</summary>
    public void Warm(Template template, int count)
    {
        while (FreeCount(template) < count)
        {
            var made = template.Instantiate(Vector3.Zero);
            if (made.GetComponent<IPooledPuff>() is not { } puff)
            {
                EngineObject.Destroy(made);
                return;
            }
            Built++;
            puff.Play(this, template);
            puff.Park();
            Return(template, made);
        }
    }

    /// <summary>Takes back a finished effect, hidden and idle already.</summary>
    internal void Return(Template template, GameObject go)
    {
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(16);
            free.Add(template, stack);
        }
        stack.Push(go);
    }
}
