using Lanekeep.Game.Units;
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>The cast: builds the ability object at the caster, initialises it and hands it to the projectile manager.</summary>
public static class SpecialSpawning
{
    /// <summary>
    /// <paramref name="promotionLevel"/> −1 takes the hero's current special, otherwise that tier's.
    /// <paramref name="photonId"/> above 0 is the network number both clients give the object. With a
    /// <paramref name="pool"/> (for this manager's field) a finished cast of the class is started over.
    /// </summary>
    public static SpecialAttackData? Spawn(ProjectileManager manager, PlacedHero hero, int photonId, int promotionLevel, SpecialPool? pool = null)
    {
        SpecialAttackDefinition? definition;
        if (promotionLevel == -1) definition = hero.CurrentAttack;
        else if (promotionLevel >= 1 && promotionLevel <= hero.Attacks.Count) definition = hero.Attacks[promotionLevel - 1];
        else
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "No special at promotion {0} for {1}.", promotionLevel, hero.AssetName));
            return null;
        }
        if (definition is null) return null;
        if (!SpecialRegistry.IsBuilt(definition.ClassName))
        {
            Log.Write($"No ability class '{definition.ClassName}' for {hero.AssetName}.");
            return null;
        }

        var caster = hero.SpawnedCharacter;
        var at = caster != null ? caster!.Transform.Position : manager.Transform.Position;
        var special = pool is not null ? pool.Take(definition, at) : SpecialRegistry.Create(definition, at, manager.Transform);
        special.Initialize(hero);
        manager.SpecialAttacks.Add(special);

        var view = special.NetworkView;
        if (view is not null && view != null)
        {
            if (photonId > 0 && GameHost.Current.Services.TryGet<IRoomService>(out var room) && room.InRoom)
                view.Assign(photonId, room.MasterClient?.ActorNumber ?? 0);
            view.FinishSpawn();
        }
        return special;
    }
}
