using System.Globalization;
using System.Text;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Bench;

/// <summary>
/// `fingerprint`: one line per battle (seeds 1–8, held and full) of what a change must not move: frames, result,
/// castle HP, lead changes, each hero's damage and kills, and the next random draw. Run it before and after a
/// change that should keep battles identical and compare the two outputs. `fingerprint closing` does the same for
/// the closing-in armies (100 to 2,000 walkers, seeds 1–2, 480 frames): walkers standing, their hit points, the
/// poses and the next random draw — the crowded melee the battles never reach.
/// </summary>
public static class BattleFingerprint
{
    public static int Run(bool closing = false)
    {
        var inv = CultureInfo.InvariantCulture;
        if (closing) return RunClosing(inv);
        foreach (bool held in new[] { true, false })
        {
            for (int seed = 1; seed <= 8; seed++)
            {
                var (host, gm) = MatchBench.StartBattle(held, seed);
                using var _ = host;
                int frames = 0;
                ulong pose = 14695981039346656037UL;
                while (gm.LastResult is null && frames < 60 * 60 * 10)
                {
                    host.Step(MatchBench.FrameSeconds);
                    frames++;
                    if (frames % 30 == 0) pose = PoseHash(host, pose);
                }
                var tally = gm.Stats.Tally;
                var line = new StringBuilder();
                line.Append(inv, $"{(held ? "held" : "full")} {seed}: {frames} frames, {gm.LastResult}, HP {gm.AllyCastleHP:R}/{gm.EnemyCastleHP:R}, leads {tally.LeadChanges}");
                for (int side = 0; side < 2; side++)
                for (int h = 0; h < 4; h++)
                    line.Append(inv, $" | {tally.HeroDamage(h, side == 0):R}/{tally.HeroKills(h, side == 0)}");
                line.Append(inv, $" | next {GameRandom.Range(0, int.MaxValue)} | pose {pose:x16}");
                Console.WriteLine(line.ToString());
            }
        }
        return 0;
    }

    private static int RunClosing(CultureInfo inv)
    {
        foreach (int size in new[] { 100, 300, 1_000, 2_000 })
        {
            for (int seed = 1; seed <= 2; seed++)
            {
                using var arena = ClosingBench.Open(size, seed);
                ulong pose = 14695981039346656037UL;
                for (int f = 1; f <= 480; f++)
                {
                    arena.Host.Step(1f / 60f);
                    if (f % 30 == 0) pose = PoseHash(arena.Host, pose);
                }
                int standing = 0;
                double hp = 0;
                foreach (bool ally in new[] { true, false })
                    foreach (var u in arena.Manager.GetMovingUnits(ally, -1))
                    {
                        standing++;
                        hp += ((Lanekeep.Game.Units.MovingCharacterUnit)u).CurrentHP;
                    }
                Console.WriteLine(string.Create(inv, $"closing {size} {seed}: {standing} standing, HP {hp:R} | next {GameRandom.Range(0, int.MaxValue)} | pose {pose:x16}"));
            }
        }
        return 0;
    }

    // What the animators leave on screen: every active object's local pose and every renderer's colour and sprite,
    // folded into one number every half second of play.
    private static ulong PoseHash(Lanekeep.Engine.Hosting.GameHost host, ulong h)
    {
        var renderers = new List<Lanekeep.Engine.Rendering.SpriteRenderer>();
        foreach (var scene in host.Scenes.AllScenes())
            foreach (var root in scene.RootObjects)
                h = Fold(root.Transform, h, renderers);
        return h;
    }

    private static ulong Fold(Lanekeep.Engine.Core.Transform t, ulong h, List<Lanekeep.Engine.Rendering.SpriteRenderer> renderers)
    {
        if (!t.GameObject.ActiveInHierarchy) return h;
        static ulong Mix(ulong h, float v) => (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        h = Mix(Mix(Mix(Mix(Mix(Mix(h, p.X), p.Y), p.Z), s.X), s.Y), t.LocalRotation);
        renderers.Clear();
        t.GameObject.GetComponents(renderers);
        foreach (var r in renderers)
        {
            var c = r.Color;
            h = Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);
            foreach (char ch in r.Sprite?.Name ?? "") h = (h ^ ch) * 1099511628211UL;
        }
        for (int i = 0; i < t.ChildCount; i++) h = Fold(t.GetChild(i), h, renderers);
        return h;
    }
}
