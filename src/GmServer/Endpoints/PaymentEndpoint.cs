/*
 * Checks a reported purchase, stores it for the player and returns the id of the stored payment.
 * The receipt is passed on as received; nothing here verifies it with a store.
 */
using System.Text.Json.Nodes;
using GmServer.Protocol;
using GmServer.Storage;

namespace GmServer.Endpoints;

/// <summary>"/payment": a purchase or subscription with its store receipt.</summary>
internal sealed class PaymentEndpoint(GmStore store) : IProtocolEndpoint
{
    public string Path => ProtocolPaths.Payment;

    public async Task<JsonObject> HandleAsync(ProtocolRequest request)
    {
        var f = request.Fields;
        var playerId = f.RequirePlayerId();
        // Price and currency may be absent, but the receipt must not be empty.
        var payment = new PaymentReport(
            IsSubscription: f.RequireFlag("isSubscription"),
            Receipt: f.RequireString("receipt", int.MaxValue, allowEmpty: false),
            Price: f.OptionalDecimal("price"),
            Currency: f.OptionalString("currency", 16),
            UserInitiated: f.RequireFlag("userInitiated"));
        // A null id means the player is unknown, so no answer is built.
        var id = await store.AddPaymentAsync(request.GameId, playerId, payment, request.Aborted).ConfigureAwait(false)
            ?? throw ProtocolRequest.UnknownPlayer();
        var answer = Answers.Success();
        answer["paymentId"] = id;
        return answer;
    }
}
