using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Bench;

/// <summary>
/// The animators' phase alone: walkers' bodies on the game's own controllers, each going idle → walk → attack →
/// walk on its own beat, so the mix of states and the state changes resemble a held battle's.
/// </summary>
public static class AnimatorBench
{
    private static readonly int[] Cycle = { CharacterStates.Idle, CharacterStates.Walk, CharacterStates.Attack, CharacterStates.Walk };

    public static FrameBench Walkers(int count) => new($"engine frame, {count:N0} walker animators", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        var melee = UnitTemplates.BuildController(ranged: false);
        var ranged = UnitTemplates.BuildController(ranged: true);
        var animators = new Animator[count];
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject("walker");
            var body = root.CreateChild("Pivot").CreateChild("Body");
            body.AddComponent<SpriteRenderer>();
            body.CreateChild("ShootPoint");
            root.CreateChild("Shadow").AddComponent<SpriteRenderer>();
            var a = root.AddComponent<Animator>();
            a.Controller = i % 2 == 0 ? melee : ranged;
            animators[i] = a;
        }
        host.Step(1f / 60f);
        int frame = 0;
        return (() =>
        {
            frame++;
            for (int i = 0; i < animators.Length; i++)
                if ((frame + i * 7) % 40 == 0) animators[i].SetInteger(AnimationKeys.CharacterState, Cycle[(frame + i * 7) / 40 % Cycle.Length]);
            host.Step(1f / 60f);
        }, count, host);
    // Long enough a warm-up for tiered compilation to reach the optimised code the battles run on.
    }, warmupFrames: 30_000, frames: 4_000);
}
