/*
 * Picks one random placed hero on the caster's side and gives it a set of timed buffs, ending the
 * cast when the last one expires. Initialize draws the hero's slot and passes only that number on,
 * directly against the computer or by remote call online, so the copies resolve the same slot
 * instead of each drawing their own. ActiaveEffect then starts one ApplyEffects coroutine per
 * effect, and these share EffectCount and the running list. OnDestroy uses that list to take off
 * buffs that are still active when the object goes early.
 */
using Lanekeep.Game.Units;
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Specials;

/// <summary>A tower's cast: timed buffs on one random placed hero of the caster's side and on its units.</summary>
public sealed class TowerRandomBuffSpecial : SpecialAttackData
{
    public const string ActiaveEffectCall = "ActiaveEffect";
    public const string DefaultBuffImage = "special/buffmarker";

    public StatusEffectBase[] Effects { get; set; } = Array.Empty<StatusEffectBase>();

    /// <summary>Key of the marker shown on buffed characters.</summary>
    public string BuffImage { get; set; } = DefaultBuffImage;

    private readonly List<StatusEffectBase> running = new(4);

    public PlacedHero? BuffedHero { get; private set; }

    /// <summary>
    /// Effects that have not yet run out. With durations 2, 5 and 8 it goes 3, 2, 1, 0, and the
    /// cast ends at second 8.
    /// </summary>
    public int EffectCount { get; private set; }

    public static void Build(GameObject root)
    {
        root.AddComponent<TowerRandomBuffSpecial>();
        root.AddComponent<SpecialNetworkView>();
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        // An empty buff list leaves the current Effects in place.
        if (d.Buffs.Count > 0) Effects = d.Buffs.ToArray();
    }

    protected override void Initialize()
    {
        EnsureBuffMarker(BuffImage);
        EffectCount = Effects.Length;
        int slot = Field.GetRandomSpawnedHero(IsAlly);
        if (slot == -1)
        {
            // The cast has to end here, because ExecuteRemote refuses a negative slot and no
            // coroutine would ever finish it.
            CancelAttack();
            return;
        }
        if (Field.IsVsAI) ActiaveEffect(slot);
        else SendToAll(ActiaveEffectCall, slot);
    }

    /// <summary>Resolves <paramref name="i"/> among the caster's heroes, on whichever client runs it.</summary>
    public void ActiaveEffect(int i)
    {
        BuffedHero = Field.GetSpawnedHero(i, IsAlly);
        if (BuffedHero is null || Effects.Length == 0)
        {
            CancelAttack();
            return;
        }
        SpecialSounds.Play("Buff");
        for (int k = 0; k < Effects.Length; k++) StartCoroutine(ApplyEffects(Effects[k]));
    }

    private IEnumerator ApplyEffects(StatusEffectBase effect)
    {
        // Held locally so that the hero buffed before the wait is the one cleared after it.
        var hero = BuffedHero!;
        hero.ActivateBuff(effect, BuffImage);
        running.Add(effect);
        yield return new WaitForSeconds(effect.Duration);
        // Leaves the list before the buff comes off, so OnDestroy does not deactivate it a second
        // time.
        running.Remove(effect);
        hero.DeactivateBuff(effect);
        EffectCount -= 1;
        if (EffectCount == 0) CancelAttack();
    }

    /// <summary>
    /// A second run would start every effect again while EffectCount still counts one set.
    /// </summary>
    public override int MaxRemoteExecutions(string method) => method == ActiaveEffectCall ? 1 : 0;

    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method != ActiaveEffectCall || !SpecialArgs.TryInt(args, 0, out int slot) || slot < 0 || slot > 255) return false;
        ActiaveEffect(slot);
        return true;
    }

    public override void CancelAttack()
    {
        SpecialSounds.Play("TowerBuffEnd");
        EndThroughManager();
    }

    // Ended early (the field cleared): the buffs still running come off with it.
    protected override void OnDestroy()
    {
        // After a full run the list is already empty, so the loop below does nothing.
        if (BuffedHero is null) return;
        for (int i = 0; i < running.Count; i++) BuffedHero.DeactivateBuff(running[i]);
        running.Clear();
    }

    public override void PerformAttack(Vector2 position) { }

    public override void UpdateAttack() { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();

    /// <summary>The marker over a buffed character: the buff badge with a soft glow ring.</summary>
    public static void EnsureBuffMarker(string key)
    {
        var templates = GameHost.Current.Templates;
        if (templates.TryGet(key, out _)) return;
        templates.Register(key, root =>
        {
            // Set before HintBob is added, since it takes the position found when first enabled as
            // its centre.
            root.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
            var ring = SpecialArt.Sprite(root, "Glow", "fx/ring", SpecialArt.EffectLayer, 40, 0.9f);
            ring.Color = new Engine.Mathematics.Color(0.55f, 1f, 0.6f, 0.7f);
            SpecialArt.Sprite(root, "Badge", "status/buff", SpecialArt.EffectLayer, 41, 0.55f);
            root.AddComponent<HintBob>().Amplitude = 0.08f;
        });
    }
}
