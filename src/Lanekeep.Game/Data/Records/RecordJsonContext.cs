using System.Text.Json.Serialization;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Data.Records;

/// <summary>JSON shapes of the remote records: member names are the field names in declared order.</summary>
[JsonSourceGenerationOptions(WriteIndented = false, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(FirebaseFormulaData))]
[JsonSerializable(typeof(FirebaseUnitData))]
[JsonSerializable(typeof(FirebaseSpecialAttack))]
[JsonSerializable(typeof(FirebaseHeroData))]
[JsonSerializable(typeof(FirebasePlayerHeroData))]
[JsonSerializable(typeof(FirebasePlayerData))]
[JsonSerializable(typeof(FirebaseGameStats))]
[JsonSerializable(typeof(FirebaseGameData))]
[JsonSerializable(typeof(GameTexts))]
public sealed partial class RecordJsonContext : JsonSerializerContext
{
}
