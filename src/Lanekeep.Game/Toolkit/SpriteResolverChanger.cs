using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Switches every sprite resolver and tier resolver below it to one tier label. Parts of a visual that have no
/// artwork for a tier hide at that tier.
/// </summary>
public sealed class SpriteResolverChanger : Behaviour
{
    public List<SpriteResolver> SpriteResolvers { get; } = new();

    public List<ITierResolver> CustomSpriteResolvers { get; } = new();

    public string Label { get; private set; } = "T1";

    protected override void Awake()
    {
        Init();
        Resolve(Label);
    }

    public void Init()
    {
        SpriteResolvers.Clear();
        CustomSpriteResolvers.Clear();
        GameObject.GetComponentsInChildren(SpriteResolvers, includeInactive: true);
        GameObject.GetComponentsInChildren(CustomSpriteResolvers, includeInactive: true);
    }

    public void Resolve(string label)
    {
        Label = label;
        for (int i = 0; i < SpriteResolvers.Count; i++)
        {
            var r = SpriteResolvers[i];
            if (r == null) continue;
            r.SetCategoryAndLabel(r.GetCategory() ?? "", label);
        }
        for (int i = 0; i < CustomSpriteResolvers.Count; i++) CustomSpriteResolvers[i].Resolve(label);
    }

    public void Resolve()
    {
        Init();
        Resolve(Label);
    }
}
