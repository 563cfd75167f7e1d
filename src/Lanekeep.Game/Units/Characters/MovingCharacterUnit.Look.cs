using System.Numerics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// The hit flash, tint, damage numbers and status markers. The flash steps once per frame from the unit's own
// update instead of a timed sequence, so a busy fight starts no sequence (and allocates nothing) per hit. Most
// of the time a unit shows nothing new: its update parks once no flash runs, no number waits and the markers
// match its effects, and a hit, a flash, an effect's change or a death wakes it.
public partial class MovingCharacterUnit
{
    private const float DamageNumberInterval = 0.12f;

    private int flashPhase;
    private float flashF;
    private Color flashC0;
    private float flashL0;
    private int flashFrame = -1;
    private float pendingDamageNumber;
    private float lastDamageNumberTime = float.NegativeInfinity;
    private UnitMarkers markers;

    /// <summary>Starts the hit flash (white and back over two halves of <see cref="FlashDuration"/>) unless one runs.</summary>
    public void FlashSprites()
    {
        if (flashPhase != 0 || CharacterMat is null) return;
        if (!(FlashDuration > 0f))
        {
            UnitVisuals.WarnOnce($"Flash duration of '{Name}' is {FlashDuration}; the unit does not flash.");
            UpdateColor();
            return;
        }
        flashC0 = CharacterMat.GetColor(colorName);
        flashL0 = CharacterMat.GetFloat(lerpName);
        flashF = 0f;
        flashPhase = 1;
        UpdateParked = false;
        StepFlash();
    }

    private void StepFlash()
    {
        var mat = CharacterMat;
        if (mat is null)
        {
            flashPhase = 0;
            return;
        }
        flashFrame = Time.FrameCount;
        float step = Time.DeltaTime / FlashDuration;
        if (flashPhase == 1)
        {
            if (flashF < 1f)
            {
                ApplyFlash(mat);
                flashF += step;
                return;
            }
            GetColorState(out flashC0, out flashL0);
            flashPhase = 2;
        }
        if (flashF >= 0f)
        {
            ApplyFlash(mat);
            flashF -= step;
            return;
        }
        UpdateColor();
        flashPhase = 0;
    }

    private void ApplyFlash(Engine.Rendering.Material mat)
    {
        mat.SetColor(colorName, Color.Lerp(flashC0, Color.White, flashF));
        mat.SetFloat(lerpName, flashL0 + (0.5f - flashL0) * Math.Clamp(flashF, 0f, 1f));
    }

    /// <summary>Tint of the current effect state: stunned, slowed or none.</summary>
    public void GetColorState(out Color colour, out float lerp)
    {
        switch (EffectState)
        {
            case 2: colour = StunnedColour; lerp = 0.5f; break;
            case 1: colour = SlowedColour; lerp = 0.5f; break;
            default: colour = Color.White; lerp = 0f; break;
        }
    }

    public void UpdateColor()
    {
        if (CharacterMat is null) return;
        GetColorState(out var c, out var l);
        CharacterMat.SetColor(colorName, c);
        CharacterMat.SetFloat(lerpName, l);
    }

    public void UpdateEffect(int newIndex)
    {
        if (newIndex == EffectState) return;
        EffectState = newIndex;
        UpdateColor();
    }

    private void ShowDamageNumber(float amount)
    {
        if (amount > 0f) pendingDamageNumber += amount;
        FlushDamageNumber();
        if (pendingDamageNumber > 0f) UpdateParked = false;
    }

    // Small ticks (zones, trails) add up into one number instead of a stream of zeros.
    private void FlushDamageNumber()
    {
        if (pendingDamageNumber < 1f || Time.GameTime - lastDamageNumberTime < DamageNumberInterval) return;
        var numbers = Ports.DamageNumbers;
        if (numbers is not null)
        {
            var p = Transform.Position;
            numbers.SpawnDamagePrefab(new Vector2(p.X, p.Y + AttackPoint.Y + AttackRect.YMax * Transform.LossyScale.Y), pendingDamageNumber);
        }
        pendingDamageNumber = 0f;
        lastDamageNumberTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (flashPhase != 0 && flashFrame != Time.FrameCount) StepFlash();
        if (pendingDamageNumber > 0f) FlushDamageNumber();
        markers.Show(!stepState.HasDied && StunDuration > 0f, !stepState.HasDied && MoveSpeedSlowPercent > 0f);
        // A number under 1 waits for more damage, which wakes the update; one of 1 or more waits for its interval.
        if (flashPhase == 0 && pendingDamageNumber < 1f) UpdateParked = true;
    }
}
