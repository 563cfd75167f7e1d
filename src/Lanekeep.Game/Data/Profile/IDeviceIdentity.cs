namespace Lanekeep.Game.Data;

/// <summary>The device's unique identifier, from the platform layer; without it the identity is empty.</summary>
public interface IDeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}
