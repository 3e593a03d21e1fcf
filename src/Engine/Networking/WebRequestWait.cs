using Quillmoor.Engine.Routines;

namespace Quillmoor.Engine.Networking;

/// <summary>The wait a routine yields for a <see cref="WebRequest"/>: polled each frame until the answer is in.</summary>
public sealed class WebRequestWait : ICustomWait
{
    private readonly WebRequest _request;

    /// <summary>Waits for <paramref name="request"/>.</summary>
    public WebRequestWait(WebRequest request) => _request = request ?? throw new ArgumentNullException(nameof(request));

    /// <inheritdoc/>
    public bool KeepWaiting => !_request.IsDone;
}
