namespace GmServer.Protocol;

/// <summary>A request refused with a non-zero return code; the message goes to the client.</summary>
/// <remarks>The message never holds a field's value, only its name and the rule it broke.</remarks>
internal sealed class ProtocolException(ReturnCode code, string message, string? field = null) : Exception(message)
{
    public ReturnCode Code { get; } = code;

    /// <summary>The form field at fault, when there is one.</summary>
    public string? Field { get; } = field;

    public int HttpStatus => HttpStatusOf(Code);

    public static int HttpStatusOf(ReturnCode code) => code switch
    {
        ReturnCode.Success => StatusCodes.Status200OK,
        ReturnCode.InternalError => StatusCodes.Status500InternalServerError,
        ReturnCode.AuthenticationFailed => StatusCodes.Status403Forbidden,
        ReturnCode.UnknownPlayer or ReturnCode.UnknownEndpoint => StatusCodes.Status404NotFound,
        ReturnCode.RequestTooLarge => StatusCodes.Status413PayloadTooLarge,
        ReturnCode.MethodNotAllowed => StatusCodes.Status405MethodNotAllowed,
        _ => StatusCodes.Status400BadRequest,
    };
}
