namespace Lanekeep.Engine.Platform;

/// <summary>How the device reaches the network.</summary>
public enum Reachability
{
    NotReachable = 0,
    ViaCarrier = 1,
    ViaLocalArea = 2,
}
