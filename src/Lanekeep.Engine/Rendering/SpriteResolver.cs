using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Picks its renderer's sprite from the nearest <see cref="SpriteLibrary"/> above it. The renderer is enabled
/// exactly when the library has the chosen (category, label), so a part missing from a tier simply hides.
/// </summary>
public sealed class SpriteResolver : Behaviour
{
    private string? category;
    private string? label;

    public string? GetCategory() => category;

    public string? GetLabel() => label;

    /// <summary>The library this resolver picks from: the nearest above it (its own object included).</summary>
    public SpriteLibrary? SpriteLibrary => GetComponentInParent<SpriteLibrary>();

    /// <summary>Applies the choice now; returns whether the library had the sprite.</summary>
    public bool SetCategoryAndLabel(string category, string label)
    {
        this.category = category;
        this.label = label;
        return ResolveNow();
    }

    /// <summary>Re-reads the current choice (after the library changed).</summary>
    public bool ResolveNow()
    {
        if (category is null || label is null) return false;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) return false;
        var sprite = SpriteLibrary?.GetSprite(category, label);
        if (sprite is not null) renderer.Sprite = sprite;
        renderer.Enabled = sprite is not null;
        return sprite is not null;
    }

    protected internal override void OnEnable() => ResolveNow();
}
