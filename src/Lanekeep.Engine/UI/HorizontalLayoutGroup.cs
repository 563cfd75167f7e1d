namespace Lanekeep.Engine.UI;

/// <summary>Stacks children left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => false;
}
