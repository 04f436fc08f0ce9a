using System.Text.Json.Nodes;

namespace GmServer.Endpoints;

/// <summary>One endpoint of the backend protocol.</summary>
/// <remarks>
/// The runner has read the form and checked the common fields and the game before calling
/// <see cref="HandleAsync"/>; the endpoint checks its own fields in the order the client sends
/// them and throws a <see cref="Protocol.ProtocolException"/> for the first bad one.
/// </remarks>
internal interface IProtocolEndpoint
{
    string Path { get; }

    /// <summary>Handles an authenticated request and returns the success answer.</summary>
    Task<JsonObject> HandleAsync(ProtocolRequest request);
}
