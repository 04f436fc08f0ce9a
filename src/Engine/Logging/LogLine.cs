namespace Engine.Logging;

/// <summary>One line captured by <see cref="LogCapture"/>.</summary>
public sealed record LogLine(LogLevel Level, string Message);
