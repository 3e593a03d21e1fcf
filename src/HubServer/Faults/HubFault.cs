namespace Quillmoor.HubServer.Faults;

/// <summary>
/// One injected fault. Before the store (the default) the request is not processed at all; with
/// <see cref="AfterStore"/> it is processed and stored first and only its answer is replaced, held
/// back or lost, which is the case of an answer lost after the server kept the data.
/// </summary>
internal sealed record HubFault(HubFaultKind Kind, int Status = StatusCodes.Status500InternalServerError, bool AfterStore = false)
{
    public override string ToString() =>
        (Kind == HubFaultKind.Status ? "status " + Status : Kind.ToString().ToLowerInvariant()) + (AfterStore ? " after store" : "");
}
