using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.MatchEnd;

/// <summary>Battles with a deck: the fixture's fresh profile has none.</summary>
internal static class MatchSetup
{
    /// <summary>Boots a battle whose deck holds the battle heroes at <paramref name="heroes"/> on slots 0, 1, … (level 0).</summary>
    public static BattleFixture Battle(MatchKind kind = MatchKind.Practice, float matchSeconds = 180f, int trophies = 100, params int[] heroes) =>
        Battle(kind, matchSeconds, trophies, null, heroes);

    /// <summary>As above; <paramref name="tune"/> makes the opponent this player will meet before the battle starts.</summary>
    public static BattleFixture Battle(MatchKind kind, float matchSeconds, int trophies, Func<AIData, AIData>? tune, params int[] heroes)
    {
        var f = new BattleFixture(kind, matchSeconds, start: false);
        f.Data.Trophies = trophies;
        GiveDeck(f.Data, heroes.Length == 0 ? new[] { 1, 3 } : heroes);
        if (tune is not null) UseOpponent(f.Data, f.Data.GetAIData(), tune(f.Data.GetAIData()));
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is { IsReady: true }, 600));
        return f;
    }

    /// <summary>Runs the result presentation to its end (drain, ruins, pan, count-ups).</summary>
    public static void RunResult(BattleFixture f, int maxFrames = 60 * 60)
    {
        bool shown = false;
        f.Gm.ResultShown.AddListener(_ => shown = true);
        Assert.True(f.Host.RunUntil(() => shown, maxFrames));
    }

    public static void End(BattleFixture f, GameResultStatus result) => f.Gm.StartCoroutine(f.Gm.EndGame(result));

    /// <summary>Puts <paramref name="tuned"/> where the profile's choice found <paramref name="chosen"/>.</summary>
    public static void UseOpponent(DataManager data, AIData chosen, AIData tuned)
    {
        if (ReferenceEquals(data.TutorialAI, chosen)) data.TutorialAI = tuned;
        data.AILevels = data.AILevels.Select(l => ReferenceEquals(l.AI, chosen) ? l with { AI = tuned } : l).ToArray();
    }

    public static void GiveDeck(DataManager data, int[] heroes)
    {
        int preset = data.CurrentPreset;
        for (int slot = 0; slot < heroes.Length; slot++)
        {
            data.UnlockHeroSlot(slot);
            var hero = data.V2HeroDatas[heroes[slot]];
            hero.HeroLevel = 0;
            hero.Progress()[preset] = slot;
        }
    }
}
