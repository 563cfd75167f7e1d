namespace Lanekeep.Game.Units.Projectiles;

/// <summary>Builds a placed hero's special into the field; the ability layer provides it through the host's services.</summary>
public interface ISpecialFactory
{
    /// <summary><paramref name="promotionLevel"/> −1 means the hero's current special; null when nothing could be built.</summary>
    ILiveSpecial? Create(ProjectileManager manager, PlacedHero hero, int photonId, int promotionLevel);

    /// <summary>Takes a finished special back for a later cast; false when it is to be destroyed.</summary>
    bool Retire(ILiveSpecial special);
}
