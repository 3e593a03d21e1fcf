using Quillmoor.Engine;

namespace Quillmoor.Sdk.Utils;

/// <summary>The device's identity texts, from the engine's platform services.</summary>
public static class DeviceUtility
{
    /// <summary>The operating system's description.</summary>
    public static string GetDeviceOs() => Application.OperatingSystem;

    /// <summary>The device's model text.</summary>
    public static string GetDeviceModel() => Application.DeviceModel;

    /// <summary>
    /// A stable id of this machine and install. The desktop has no Android id: the platform hashes the machine id
    /// with the application identifier, so nothing of the machine is revealed, and falls back to a random id.
    /// </summary>
    public static string GetDeviceUniqueId() => Application.DeviceUniqueIdentifier;
}
