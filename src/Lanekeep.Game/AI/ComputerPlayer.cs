using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

/// <summary>
/// One side of a battle played by the rules of an <see cref="AIData"/>: its identity, deck, placed heroes and
/// decision clock. Set-up and decisions live in the other partial files; the same rules can also play the local
/// side (the autoplay driver).
/// </summary>
public sealed partial class ComputerPlayer
{
    public ComputerPlayer(AIData data) => Data = data;

    /// <summary>The opponent's tuning; shared with every other battle, never written.</summary>
    public AIData Data { get; }

    public float LastActionTime { get; set; }
    public PlayerInfo AIInfo { get; set; } = new();
    public Transform? EnemyStartPoint { get; set; }
    public Transform? HeroPositions { get; set; }
    public Dictionary<int, AILevelTemp> GameSpawnHeroes { get; } = new();
    public List<AILevelTemp> TempAILevels { get; } = new();
    public UnitManager? UnitM { get; set; }

    /// <summary>Plays the local side instead of the enemy's (autoplay); the computer opponent leaves it false.</summary>
    public bool IsAllySide { get; set; }

    /// <summary>The other side when it is also played by these rules; its placed heroes then count as the player's.</summary>
    public ComputerPlayer? Rival { get; set; }

    /// <summary>What the decisions ask of the battle; the head-to-head controller by default.</summary>
    public IOpponentField? Field { get; set; }
}
