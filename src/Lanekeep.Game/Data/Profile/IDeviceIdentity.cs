namespace Lanekeep.Game.Data;

/// <summary>The device's unique identifier. Seam: the platform layer provides it; without it the identity is empty.</summary>
public interface IDeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}
