using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Units;

/// <summary>The authored rectangle of a visual's "AttackArea" node: the body and hit area around the attack point.</summary>
public sealed class AttackAreaRect : Component
{
    public RectF Rect { get; set; } = new(-0.5f, -0.5f, 1f, 1f);
}
