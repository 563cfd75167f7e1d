// A tiny game laid out like the real one, with one deliberate fault per rule; the rule tests run the same
// checker on it and must see each fault reported.
#pragma warning disable CA1822

namespace Lanekeep.Tests.Architecture.Fixture.Battle
{
    public interface IGameManager { int Lane { get; } }

    public sealed class PVPGameManager : IGameManager
    {
        public int Lane => new Units.GoodWalker().Speed;
    }
}

namespace Lanekeep.Tests.Architecture.Fixture.Data
{
    public sealed class Definition { public int Speed => 3; }

    // Data that knows a unit.
    public sealed class BadDefinition { public int Speed(Units.GoodWalker w) => w.Speed; }

    public static class Constants { public static Battle.IGameManager? GameManager { get; set; } }
}

namespace Lanekeep.Tests.Architecture.Fixture.Units
{
    public sealed class GoodWalker { public int Speed => new Data.Definition().Speed; }

    // A unit that asks the battle controller by name.
    public sealed class BadWalker { public int Lane(Battle.PVPGameManager m) => m.Lane; }
}

namespace Lanekeep.Tests.Architecture.Fixture.Specials
{
    // An ability that reads the controller holder.
    public sealed class BadVolley { public int Lane() => Data.Constants.GameManager?.Lane ?? 0; }
}

namespace Lanekeep.Tests.Architecture.Fixture.AI
{
    // The opponent sits beside the battle and sees it only through ports: neither the layer nor the controller's name.
    public sealed class BadOpponent { public int Lane(Battle.PVPGameManager m) => m.Lane; }
}

namespace Lanekeep.Tests.Architecture.Fixture.Toolkit
{
    // A widget that knows a unit.
    public sealed class BadBar { public int Fill(Units.GoodWalker w) => w.Speed; }
}

namespace Lanekeep.Tests.Architecture.Fixture.Engine
{
    // An engine type that knows the game.
    public sealed class BadNode { public int Speed(Units.GoodWalker w) => w.Speed; }
}
