namespace Quillmoor.Engine.Devices;

/// <summary>A source of device state: the desktop window, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with the devices as they are now.</summary>
    void Poll(InputState state);
}
