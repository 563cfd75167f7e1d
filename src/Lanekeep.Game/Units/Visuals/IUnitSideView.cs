namespace Lanekeep.Game.Units;

/// <summary>A part of a visual that dresses itself for the side of the character it belongs to.</summary>
public interface IUnitSideView
{
    void ApplySide(bool isAlly);
}
