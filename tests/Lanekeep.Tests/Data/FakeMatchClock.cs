/*
 * Shows the time a test sets; it starts at 0 and does not advance by itself.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Data;

internal sealed class FakeMatchClock : IMatchClock
{
    public float CurrentTime { get; set; }
}
