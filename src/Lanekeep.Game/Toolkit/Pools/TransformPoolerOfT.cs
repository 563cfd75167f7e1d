using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>A pool that hands out a component of its pooled objects.</summary>
public class TransformPooler<T> where T : class
{
    public Transform transform;
    public Template template;

    public TransformPooler(Transform parent, Template template)
    {
        if (template.GetComponent<T>() is null) throw new InvalidOperationException("Failed to initialize pooler with unknown type");
        transform = parent;
        this.template = template;
    }

    public T GetObj()
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var go = transform.GetChild(i).GameObject;
            if (go.IsDestroyed || go.ActiveSelf || go.GetComponent<TransformPoolerIgnore>() is not null) continue;
            go.SetActive(true);
            return Component(go);
        }
        return Component(template.Instantiate(null, transform));
    }

    /// <summary>
    /// Element i is child i's component whatever its state (lists refill in place without flicker);
    /// missing ones come from <see cref="GetObj"/>; children from index <paramref name="count"/> on are freed.
    /// </summary>
    public T[] ActivateCount(int count)
    {
        count = Math.Max(count, 0);
        var result = new T[count];
        for (int i = 0; i < count; i++)
            result[i] = i < transform.ChildCount ? Component(transform.GetChild(i).GameObject) : GetObj();
        for (int i = count; i < transform.ChildCount; i++) transform.GetChild(i).GameObject.SetActive(false);
        return result;
    }

    private static T Component(GameObject go) =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"Pooled object '{go.Name}' has no {typeof(T).Name}.");
}
