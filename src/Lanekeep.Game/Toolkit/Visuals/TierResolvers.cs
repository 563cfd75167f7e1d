using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>Marks a child that a <see cref="TransformResolver"/> leaves alone when it switches tiers.</summary>
public sealed class ITierIgnorer : Behaviour
{
}

/// <summary>
/// Shows the sprite of (category, label) from the sprite library above it; the renderer is on exactly when the
/// library has that sprite, so a part without art for a tier or a facing hides.
/// </summary>
public sealed class CustomSpriteResolver : Behaviour, ITierResolver
{
    public string Category = "";

    /// <summary>The library found in the parents when created.</summary>
    public SpriteLibrary? Library;

    public string Label = "";

    protected override void Awake() => Library = GetComponentInParent<SpriteLibrary>();

    protected override void OnEnable()
    {
        if (Category.Length > 0 && Label.Length > 0) Redraw();
    }

    /// <summary>Switches to the tier <paramref name="label"/> and redraws.</summary>
    public void Resolve(string label)
    {
        Label = label;
        Redraw();
    }

    /// <summary>Switches to <paramref name="category"/> (a facing) and redraws.</summary>
    public void SetCategory(string category)
    {
        Category = category;
        Redraw();
    }

    private void Redraw()
    {
        if (Library is null) return;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        var sprite = Library.GetSprite(Category, Label);
        renderer.Enabled = sprite is not null;
        if (sprite is not null) renderer.Sprite = sprite;
    }
}

/// <summary>Shows only the child named after the tier label (children with an <see cref="ITierIgnorer"/> are left as they are).</summary>
public sealed class TransformResolver : Behaviour, ITierResolver
{
    /// <summary>Hides every tier child, then shows the one named <paramref name="label"/>.</summary>
    public void Resolve(string label)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GetComponent<ITierIgnorer>() is null) child.GameObject.SetActive(false);
        }
        t.Find(label)?.GameObject.SetActive(true);
    }
}
