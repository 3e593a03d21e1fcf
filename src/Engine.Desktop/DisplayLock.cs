namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Lets one process at a time own a window on a display. Window tests of several test assemblies share one virtual
/// display, and focus there is global: another process's window opening mid-test would steal focus and change what
/// the test sees. Each window session holds this lock (a file lock per display) while its window is open.
/// </summary>
public static class DisplayLock
{
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(2);

    /// <summary>Waits until no other process holds the current display, then holds it until disposed.</summary>
    public static IDisposable Acquire()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "none";
        string name = "quillmoor-display-" + new string(display.Select(static c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + ".lock";
        string path = Path.Combine(Path.GetTempPath(), name);
        var deadline = DateTime.UtcNow + _patience;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                // Another process has its window open; its session lasts a few seconds at most.
                Thread.Sleep(25);
            }
            catch (IOException)
            {
                // A holder that never lets go (a hung process): go on unlocked rather than hang the caller.
                return new MemoryStream();
            }
        }
    }
}
