/*
 * Reports the id it was built with, so a test chooses the device's identity.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Data;

internal sealed class FakeDevice(string id) : IDeviceIdentity
{
    public string DeviceUniqueIdentifier { get; } = id;
}
