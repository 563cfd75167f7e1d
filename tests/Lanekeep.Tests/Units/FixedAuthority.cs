/*
 * Answers the two combat authority questions with values a test sets and can change.
 */
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

internal sealed class FixedAuthority(bool canUpdateLocally, bool inRoom = false) : ICombatAuthority
{
    public bool CanUpdateLocally { get; set; } = canUpdateLocally;

    public bool IsInRoom { get; set; } = inRoom;
}
