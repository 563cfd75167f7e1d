using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Units;

namespace Lanekeep.Balance;

/// <summary>
/// Plays one ranked battle headless at 1/60 s frames: a new player's profile with the case's deck, the local
/// side by autoplay, the opponent picked by the case's trophies. Each battle gets a fresh host seeded by the case.
/// </summary>
public static class BattlePlayer
{
    public const float FrameSeconds = HeadlessBattle.FrameSeconds;

    /// <summary>Frames after which a battle that never ended is given up (well past any match length).</summary>
    private const int MaxFrames = 60 * 60 * 10;

    public static BattleRecord Play(BattleCase c)
    {
        using var host = new HeadlessHost();
        var gm = HeadlessBattle.Start(host, c.Seed, ContentLoader.LoadDefault, data =>
        {
            data.FirstTimeLaunch();
            data.TutorialLevel = 3;
            data.Trophies = c.Trophies;
            int preset = data.CurrentPreset;
            // Only the case's heroes on the deck: clear the starter slots first.
            foreach (var hero in data.V2HeroDatas) data.Progress(hero)[preset] = -1;
            for (int slot = 0; slot < c.Deck.Length; slot++)
            {
                data.UnlockHeroSlot(slot);
                data.Progress(data.V2HeroDatas[c.Deck[slot]])[preset] = slot;
            }
        }, ranked: true, MaxFrames, out int frames);
        var record = new BattleRecord { Case = c, AllyStartHP = gm.AllyCastleHP, EnemyStartHP = gm.EnemyCastleHP };

        while (gm.LastResult is null && frames++ < MaxFrames) host.Step(FrameSeconds);
        float seconds = gm.Flow.CurrentTime;
        var tally = gm.Stats.Tally;
        record.Result = gm.LastResult?.ToString() ?? "None";
        record.AllyEndHP = MathF.Max(gm.AllyCastleHP, 0f);
        record.EnemyEndHP = MathF.Max(gm.EnemyCastleHP, 0f);
        record.TimedOut = record.AllyEndHP > 0f && record.EnemyEndHP > 0f;
        record.Seconds = seconds;
        record.LeadChanges = tally.LeadChanges;
        record.EnemyCastleHit = tally.CastleDamageBy(isAlly: true) > 0f;
        record.AllyCastleHit = tally.CastleDamageBy(isAlly: false) > 0f;
        for (int s = 0; s < 2; s++)
        {
            bool ally = s == 0;
            for (int h = 0; h < BattleRecord.Heroes; h++)
            {
                record.Placements[s, h] = tally.Placements(h, ally);
                record.Merges[s, h] = tally.Merges(h, ally);
                record.Casts[s, h] = tally.Casts(h, ally);
                record.Damage[s, h] = tally.HeroDamage(h, ally);
                record.SpecialDamage[s, h] = tally.Damage(DamageSourceKind.HeroSpecial, h, ally);
                record.Kills[s, h] = tally.HeroKills(h, ally);
            }
            for (int t = 0; t < 4; t++) record.TowerDamage[s] += tally.Damage(DamageSourceKind.Tower, t, ally) + tally.Damage(DamageSourceKind.TowerSpecial, t, ally);
            record.ArcherDamage[s] = tally.Damage(DamageSourceKind.Archer, 0, ally);
        }
        return record;
    }
}
