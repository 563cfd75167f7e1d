using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.AI;

/// <summary>The battle as the computer's decisions see it: lanes, the player's slots and the match clock.</summary>
public interface IOpponentField
{
    /// <summary>The player's lane start of <paramref name="lane"/>.</summary>
    Vector3 GetLanePosition(int lane);

    /// <summary>The player's slot numbers in <paramref name="lane"/> (the computer's slots carry the same numbers); read it before the next ask.</summary>
    List<int> GetSpawnOfLane(int lane);

    int GetLane(Vector3 position);

    /// <summary>The player's placed hero on slot <paramref name="index"/>, or none.</summary>
    PlacedHero? GetSpawnedHero(int index);

    /// <summary>Height of merge-born creeps on the player's side; the computer mirrors it.</summary>
    float PassiveCreepYPos { get; }
}
