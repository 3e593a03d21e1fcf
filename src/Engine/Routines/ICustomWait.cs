namespace Quillmoor.Engine.Routines;

/// <summary>A wait instruction of one's own: the routine resumes on the first frame <see cref="KeepWaiting"/> is false.</summary>
public interface ICustomWait
{
    /// <summary>True while the routine must keep waiting; polled once per frame.</summary>
    bool KeepWaiting { get; }
}
