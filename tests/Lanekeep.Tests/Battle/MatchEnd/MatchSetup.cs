using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.MatchEnd;

/// <summary>Battles with a deck: the fixture's fresh profile has none.</summary>
internal static class MatchSetup
{
    /// <summary>Boots a battle whose deck holds the battle heroes at <paramref name="heroes"/> on slots 0, 1, … (level 0).</summary>
    public static BattleFixture Battle(MatchKind kind = MatchKind.Practice, float matchSeconds = 180f, int trophies = 100, params int[] heroes)
    {
        var f = new BattleFixture(kind, matchSeconds, start: false);
        f.Data.Trophies = trophies;
        GiveDeck(f.Data, heroes.Length == 0 ? new[] { 1, 3 } : heroes);
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        return f;
    }

    public static void GiveDeck(DataManager data, int[] heroes)
    {
        int preset = data.CurrentPreset;
        for (int slot = 0; slot < heroes.Length; slot++)
        {
            data.UnlockHeroSlot(slot);
            var hero = data.V2HeroDatas[heroes[slot]];
            hero.HeroLevel = 0;
            hero[preset] = slot;
        }
    }
}
