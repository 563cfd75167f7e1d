namespace Lanekeep.Game.Units;

/// <summary>Told of every walking unit's death (after its health bar is hidden).</summary>
public interface IUnitDeaths
{
    void OnCharacterDied(MovingCharacterUnit characterUnit);
}
