using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>
/// What the lane strikes share: a tap anywhere in a lane aims at that lane's start x on the caster's own end
/// line; the strike runs directly against the computer and by the remote call "PerformAttack" online.
/// </summary>
public abstract class LaneStrikeSpecial : TapAimedSpecial
{
    public const string PerformAttackCall = "PerformAttack";

    private bool struck;

    private const float DefaultDamagePercent = 100f;
    private const float DefaultDistancePercent = 50f;

    public float DamagePercent { get; set; } = DefaultDamagePercent;

    public float DistancePercent { get; set; } = DefaultDistancePercent;

    /// <summary>True once the strike has been aimed (on this copy, or received).</summary>
    public bool HasStruck => struck;


    /// <summary>Added to the aim's y in front of the own end line (subtracted on the opponent's copy).</summary>
    protected virtual float AimYOffset => 0f;

    protected static void BuildAiming(GameObject root, LaneStrikeSpecial strike)
    {
        strike.Overlay = AimingOverlay.Build(root, withPrompt: true);
        if (strike.Overlay.Prompt is not null) strike.Overlay.Prompt.Text = "Tap a lane";
        strike.HandHint = SpecialArt.HandHint(root, new Vector3(0f, 3f, 0f));
        root.AddComponent<SpecialNetworkView>();
    }

    /// <summary>The strike's share of a reset: not yet aimed, the numbers as built.</summary>
    protected void ResetStrike()
    {
        ResetAiming();
        struck = false;
        DamagePercent = DefaultDamagePercent;
        DistancePercent = DefaultDistancePercent;
    }

    /// <summary>A part the strike moves, hidden and put back where it was built on the strike's object.</summary>
    protected static void PutBack(GameObject? part, float localRotation = 0f)
    {
        if (part is null) return;
        part.SetActive(false);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalRotation = localRotation;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        DamagePercent = Value(d, nameof(DamagePercent), DamagePercent);
        DistancePercent = Value(d, nameof(DistancePercent), DistancePercent);
    }

    protected override bool HintWanted => !struck && IsAlly;

    // Made once per object: every cast aims through the same handler.
    private Action<Vector2>? tapped;

    protected override void Initialize() => BeginAiming(tapped ??= OnGroundTapped, !KeepsViewAgainstComputer);

    /// <summary>The aim for a tap at <paramref name="t"/>: the lane's start x on the caster's own end line.</summary>
    public Vector2 AimFor(Vector2 t)
    {
        float x = Field.GetLanePosition(new Vector3(t, 0f)).X;
        float y = (Units?.GetFinalPosition(!IsAlly) ?? 0f) + (IsAlly ? AimYOffset : -AimYOffset);
        return new Vector2(x, y);
    }

    public void OnGroundTapped(Vector2 t)
    {
        if (struck || IsRetired) return;
        var aim = AimFor(t);
        HideOverlay();
        if (Field.IsVsAI) PerformAttack(aim);
        else SendToAll(PerformAttackCall, SpecialArgs.Vector(aim));
    }

    /// <summary>Marks the strike as aimed; false when this copy has already struck once.</summary>
    protected bool BeginStrike()
    {
        // A pooled strike between casts takes no aim: whoever still holds it holds a finished cast.
        if (struck || IsRetired) return false;
        struck = true;
        HideOverlay();
        return true;
    }

    /// <summary>The lane start x of a computer aim point given in the player's view.</summary>
    protected float LaneXForComputer(Vector2 playerViewPoint) =>
        Field.GetLanePosition(new Vector3(playerViewPoint.X, -playerViewPoint.Y, 0f)).X;

    protected static Vector2 RandomInCircle(float radius) => GameRandom.InsideUnitCircle * radius;

    /// <summary>Where the computer aims: the opponent's unit nearest the caster, else <paramref name="fallback"/>.</summary>
    protected Vector2 NearestTargetOr(Vector2 fallback)
    {
        var um = Units;
        if (um is not null)
            foreach (var u in um.GetClosestUnits(CasterPosition, 1000f, IsAlly, -1))
                return u.Position;
        return fallback;
    }

    /// <summary>How far the strike reaches from <paramref name="y"/>: a share of the way to the opposing end line.</summary>
    protected float ReachFrom(float y) => DistancePercent * MathF.Abs((Units?.GetFinalPosition(IsAlly) ?? y) - y) / 100f;

    public override int MaxRemoteExecutions(string method) => method == PerformAttackCall ? 1 : 0;

    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method != PerformAttackCall || !SpecialArgs.TryVector(args, 0, out var p)) return false;
        PerformAttack(p);
        return true;
    }
}
