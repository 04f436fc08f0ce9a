namespace GmServer.Storage;

/// <summary>A finished live-tuning run of one device.</summary>
internal sealed record PerformanceReport(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);
