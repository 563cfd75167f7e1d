using System.Globalization;
using System.Text;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Bench;

/// <summary>
/// `fingerprint`: one line per battle (seeds 1–8, held and full) of what a change must not move: frames, result,
/// castle HP, lead changes, each hero's damage and kills, and the next random draw. Run it before and after a
/// change that should keep battles identical and compare the two outputs.
/// </summary>
public static class BattleFingerprint
{
    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (bool held in new[] { true, false })
        {
            for (int seed = 1; seed <= 8; seed++)
            {
                var (host, gm) = MatchBench.StartBattle(held, seed);
                using var _ = host;
                int frames = 0;
                while (gm.LastResult is null && frames < 60 * 60 * 10)
                {
                    host.Step(MatchBench.FrameSeconds);
                    frames++;
                }
                var tally = gm.Stats.Tally;
                var line = new StringBuilder();
                line.Append(inv, $"{(held ? "held" : "full")} {seed}: {frames} frames, {gm.LastResult}, HP {gm.AllyCastleHP:R}/{gm.EnemyCastleHP:R}, leads {tally.LeadChanges}");
                for (int side = 0; side < 2; side++)
                for (int h = 0; h < 4; h++)
                    line.Append(inv, $" | {tally.HeroDamage(h, side == 0):R}/{tally.HeroKills(h, side == 0)}");
                line.Append(inv, $" | next {GameRandom.Range(0, int.MaxValue)}");
                Console.WriteLine(line.ToString());
            }
        }
        return 0;
    }
}
