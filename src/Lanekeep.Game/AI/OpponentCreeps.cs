using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.AI;

/// <summary>
/// The walking units an opponent's placed heroes send down their lanes: a few per timer or merge, each after its
/// own short delay, from the lane start nearest the hero.
/// </summary>
internal sealed class OpponentCreeps
{
    private readonly ComputerPlayer ai;

    public OpponentCreeps(ComputerPlayer ai) => this.ai = ai;

    public void SpawnPassiveCreeps(int index, float yPos)
    {
        if (ai.UnitM is null || !ai.GameSpawnHeroes.TryGetValue(index, out var entry) || entry.Hero is null) return;
        var hero = entry.Hero;
        int tier = hero.Hero.ClampPromotion(entry.PromotionLevel) - 1;
        int count = tier < hero.PassiveUnitsToSpawn.Count ? hero.PassiveUnitsToSpawn[tier] : 0;
        for (int i = 0; i < count; i++)
        {
            var range = hero.SpawnDelayInSeconds;
            float delay = GameRandom.Range(MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));
            var wait = spare.Count > 0 ? spare.Pop() : new DelayedCreep(this);
            ai.UnitM.StartDetachedCoroutine(wait.Begin(entry, delay, yPos));
        }
    }

    private readonly Stack<DelayedCreep> spare = new();

    /// <summary>
    /// One creep's wait, reused: the same steps as a sequence of its own with a wait of the delay (so the creep
    /// comes in the same frame and order), without building the sequence and the wait per creep.
    /// </summary>
    private sealed class DelayedCreep : IEnumerator
    {
        private readonly OpponentCreeps owner;
        private readonly WaitUntil due;
        private AILevelTemp? hero;
        private double dueTime;
        private float delay, yPos;
        private int step;

        public DelayedCreep(OpponentCreeps owner)
        {
            this.owner = owner;
            due = new WaitUntil(IsDue);
        }

        public object? Current { get; private set; }

        public DelayedCreep Begin(AILevelTemp entry, float wait, float y)
        {
            hero = entry;
            entry.WaitingCreeps++;
            delay = wait;
            yPos = y;
            step = 0;
            Current = null;
            return this;
        }

        // A wait of `delay` seconds ends once the game clock reaches the sum made when it began: the same sum here.
        private bool IsDue() => GameHost.Current.Clocks.GameTime >= dueTime;

        public bool MoveNext()
        {
            if (step == 0 && delay > 0f)
            {
                step = 1;
                dueTime = GameHost.Current.Clocks.GameTime + delay;
                Current = due;
                return true;
            }
            if (step == 2) return false;
            step = 2;
            Current = null;
            var entry = hero!;
            hero = null;
            entry.WaitingCreeps--;
            owner.spare.Push(this);
            owner.SpawnDelayedUnit(entry, yPos);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    internal void SpawnDelayedUnit(AILevelTemp entry, float yPos)
    {
        try
        {
            var hero = entry.Hero;
            var character = hero?.SpawnedCharacter;
            // Merged away while waiting: this unit is dropped.
            if (hero is null || character == null || hero.PassiveSpawnData is null || ai.EnemyStartPoint is null || ai.UnitM is null || ai.UnitM == null) return;
            float o = GameRandom.Range(-ComputerPlayer.CreepSpread, ComputerPlayer.CreepSpread);
            int lane = ai.GetLane(character!.Transform.Position);
            var start = ai.EnemyStartPoint.GetChild(lane).Position;
            var at = new Vector3(start.X + o, yPos != 0f ? yPos : start.Y, start.Z);
            var unit = ai.UnitM.SpawnUnit(hero.PassiveSpawnData, at, false, ai.IsAllySide, entry.Level, entry.PromotionLevel, false);
            ShowEffect(ai.Data.SpawnDustAnimation, start + new Vector3(0f, ai.IsAllySide ? ai.Data.SpawnDustOffset : -ai.Data.SpawnDustOffset, 0f));
            unit.Transform.LocalScale = hero.PassiveSpawnScale;
            // Not recorded as the hero's child: the hero's buffs do not reach the computer's creeps.
        }
        catch (Exception e)
        {
            if (GameHost.Current.RethrowErrors) throw;
            Log.Write($"Opponent creep dropped: {e.Message}");
        }
    }

    // Spawn and merge dust shown at once in a busy wave, about the most: built at set-up, not mid-battle.
    private const int WarmDustPerTemplate = 16;

    internal void WarmEffects()
    {
        if (GameHost.CurrentOrNull is not { } host) return;
        WarmWaits(host);
        WarmEffect(host, ai.Data.SpawnDustAnimation);
        WarmEffect(host, ai.Data.MergeDustAnimation);
    }

    // The most creeps that wait at once: every hero slot's largest wave of the deck, a timed wave and a merge's
    // wave together. Each wait and its sequence's bookkeeping are made at set-up.
    private void WarmWaits(GameHost host)
    {
        int largest = 0;
        foreach (var entry in ai.TempAILevels)
        {
            var waves = entry.Hero?.PassiveUnitsToSpawn;
            if (waves is null) continue;
            for (int i = 0; i < waves.Count; i++) largest = Math.Max(largest, waves[i]);
        }
        int count = 2 * largest * (ai.HeroPositions?.ChildCount ?? 0);
        for (int i = spare.Count; i < count; i++) spare.Push(new DelayedCreep(this));
        host.Scheduler.ReserveDetached(count);
    }

    private static void WarmEffect(GameHost host, string template)
    {
        if (string.IsNullOrEmpty(template)) return;
        if (host.Templates.TryGet(template, out var t) || host.Templates.TryGet(ComputerPlayer.FallbackDustTemplate, out t)) PuffPool.Of(host).Warm(t, WarmDustPerTemplate);
    }

    internal static void ShowEffect(string template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template) || GameHost.CurrentOrNull is not { } host) return;
        // Opponent assets name their own effects; the battle's dust puff stands in for any that is missing.
        if (host.Templates.TryGet(template, out var t) || host.Templates.TryGet(ComputerPlayer.FallbackDustTemplate, out t)) PuffPool.Of(host).Show(t, position);
    }
}
