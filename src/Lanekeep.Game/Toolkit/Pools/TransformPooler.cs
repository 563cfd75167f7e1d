using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// A pool that is just a parent object: inactive children are free, active ones in use. It only grows;
/// objects go back by being deactivated, never destroyed.
/// </summary>
public class TransformPooler
{
    public Transform transform;
    public Template template;

    public TransformPooler(Transform parent, Template template)
    {
        transform = parent;
        this.template = template;
    }

    /// <summary>The first free unmarked child, activated; a new copy of the template when there is none.</summary>
    public GameObject GetObj()
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var go = transform.GetChild(i).GameObject;
            if (go.IsDestroyed || go.ActiveSelf || go.GetComponent<TransformPoolerIgnore>() is not null) continue;
            go.SetActive(true);
            return go;
        }
        return template.Instantiate(null, transform);
    }

    /// <summary>Builds free copies of the template until the pool holds <paramref name="count"/> objects.</summary>
    public void Warm(int count)
    {
        while (transform.ChildCount < count) template.Instantiate(null, transform).SetActive(false);
    }

    /// <summary>Every child becomes free, marked ones included.</summary>
    public void DeactivateAll()
    {
        for (int i = 0; i < transform.ChildCount; i++) transform.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>Children that are themselves active, marked ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < transform.ChildCount; i++)
                if (transform.GetChild(i).GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Frees everything, then hands out <paramref name="count"/> objects in child order.</summary>
    public GameObject[] ActivateCount(int count)
    {
        DeactivateAll();
        var result = new GameObject[Math.Max(count, 0)];
        for (int i = 0; i < result.Length; i++) result[i] = GetObj();
        return result;
    }
}
