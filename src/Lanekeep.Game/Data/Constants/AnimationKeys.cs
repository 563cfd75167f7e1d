/*
 * Holds the string keys for a unit visual's animation parameters and dissolve material; Constants
 * repeats the same strings, so a changed value must be changed in both.
 */
namespace Lanekeep.Game.Data;

/// <summary>Animation parameters and material properties of a unit's visual.</summary>
public static class AnimationKeys
{
    public const string CharacterState = "CharacterState";
    public const string AttackRate = "AttackRate";
    public const string SlowVal = "SlowVal";
    public const string AttackTrigger = "Attack";
    public const string FlashTrigger = "Flash";
    public const string LerpMaterial = "_Lerp";
    public const string FadeMaterial = "_Fade";
    public const string FlashShader = "Lanekeep/DissolveFlash";
}
