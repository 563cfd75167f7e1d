using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Units;

/// <summary>Picks the sprite library of the unit's side ("unitlib/{role}/ally" or "…/enemy"), so a visual shared by both sides still shows whose unit it is.</summary>
public sealed class UnitSkin : Behaviour, IUnitSideView
{
    public string Role { get; set; } = "sword";

    public void ApplySide(bool isAlly)
    {
        var lib = GetComponent<SpriteLibrary>();
        if (lib is null) return;
        lib.AssetName = UnitTemplates.LibraryName(Role, isAlly);
        var resolvers = new List<SpriteResolver>();
        GameObject.GetComponentsInChildren(resolvers, includeInactive: true);
        foreach (var r in resolvers) r.ResolveNow();
        GetComponentInChildren<UnitFacing>(includeInactive: true)?.SetArtFacing(isAlly);
    }
}
