namespace Lanekeep.Game.Units;

/// <summary>Where a unit's blow lands when nothing stands in its way: a castle.</summary>
public interface ICastleHits
{
    /// <summary>A unit hit a castle. <paramref name="isAlly"/> true: a local unit hit the enemy castle.</summary>
    void ModifyCastleHP(float amount, float xPosition, bool isAlly);
}
