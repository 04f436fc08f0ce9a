namespace GmServer.Storage;

/// <summary>A finished live-tuning run of one device.</summary>
internal sealed record PerformanceReport(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);

/// <summary>A purchase; the price is kept as the decimal text that was sent.</summary>
internal sealed record PaymentReport(bool IsSubscription, string Receipt, string? Price, string? Currency, bool UserInitiated);
