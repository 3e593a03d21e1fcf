namespace Quillmoor.HubServer.Protocol;

/// <summary>Why a request was refused: the code for the body and the HTTP status that goes with it.</summary>
internal sealed record HubFailure(HubReturnCode Code, string Message, int? StatusOverride = null)
{
    public int HttpStatus => StatusOverride ?? Code switch
    {
        HubReturnCode.TryAgainLater => StatusCodes.Status503ServiceUnavailable,
        HubReturnCode.InvalidCredentials => StatusCodes.Status403Forbidden,
        HubReturnCode.UnknownPlayer or HubReturnCode.UnknownEndpoint => StatusCodes.Status404NotFound,
        HubReturnCode.ReceiptInUse => StatusCodes.Status409Conflict,
        _ => StatusCodes.Status400BadRequest,
    };

    public static HubFailure Missing(string field) => new(HubReturnCode.MissingField, $"missing field \"{field}\"");

    public static HubFailure Invalid(string field, string expectation) =>
        new(HubReturnCode.InvalidField, $"field \"{field}\" must be {expectation}");
}
