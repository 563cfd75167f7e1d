using Lanekeep.Engine.Core;
using Lanekeep.Engine.Physics;

namespace Lanekeep.Tests.Engine.UI;

/// <summary>Stands in for a renderer's draw order in picking tests.</summary>
internal sealed class SortedMarker : Behaviour, ISortingKeyProvider
{
    public long SortingKey { get; set; }
}
