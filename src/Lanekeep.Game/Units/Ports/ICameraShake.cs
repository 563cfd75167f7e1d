namespace Lanekeep.Game.Units;

/// <summary>The heavy-blow shake of the field's camera.</summary>
public interface ICameraShake
{
    void ShakeCamera();
}
