using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Clips drawing and pointer hits of this node's subtree to its drawn rectangle (scroll viewports).</summary>
public sealed class RectMask : Behaviour
{
}
