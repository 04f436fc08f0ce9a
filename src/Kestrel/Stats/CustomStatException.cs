/*
 * Signals that PlayerStats.Bound was asked for a non-numeric type.
 */
namespace Kestrel.Stats;

public sealed class CustomStatException(string message) : Exception(message);
