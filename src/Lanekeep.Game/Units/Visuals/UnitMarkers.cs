using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Units;

/// <summary>The stun and slow markers of a unit's visual ("StunMarker", "SlowMarker"), shown while the effect lasts.</summary>
internal struct UnitMarkers
{
    public const string StunMarkerName = "StunMarker";
    public const string SlowMarkerName = "SlowMarker";

    private GameObject? stun;
    private GameObject? slow;

    public static UnitMarkers Find(Transform root) => new()
    {
        stun = root.FindInSubtree(StunMarkerName)?.GameObject,
        slow = root.FindInSubtree(SlowMarkerName)?.GameObject,
    };

    public readonly void Show(bool stunned, bool slowed)
    {
        if (stun is not null && stun.ActiveSelf != stunned && stun != null) stun.SetActive(stunned);
        if (slow is not null && slow.ActiveSelf != slowed && slow != null) slow.SetActive(slowed);
    }
}
