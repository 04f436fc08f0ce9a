namespace GmServer.Storage;

/// <summary>A purchase; the price is kept as decimal text in the invariant culture ("4.99"), exactly as precise as sent.</summary>
internal sealed record PaymentReport(bool IsSubscription, string Receipt, string? Price, string? Currency, bool UserInitiated);
