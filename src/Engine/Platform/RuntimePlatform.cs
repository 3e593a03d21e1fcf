namespace Quillmoor.Engine.Platform;

/// <summary>The platform the program runs on. Numbers follow the usual engine values so stored ids stay stable.</summary>
public enum RuntimePlatform
{
    /// <summary>The editor on macOS.</summary>
    OSXEditor = 0,

    /// <summary>A macOS player.</summary>
    OSXPlayer = 1,

    /// <summary>A Windows player.</summary>
    WindowsPlayer = 2,

    /// <summary>The editor on Windows.</summary>
    WindowsEditor = 7,

    /// <summary>An iPhone or iPad.</summary>
    IPhonePlayer = 8,

    /// <summary>An Android device.</summary>
    Android = 11,

    /// <summary>A Linux player.</summary>
    LinuxPlayer = 13,

    /// <summary>The editor on Linux.</summary>
    LinuxEditor = 16,
}
