namespace Game.Replays;

/// <summary>A replay file the game will not play: not a replay, from another version, cut short or altered.
/// The message names the file and says which.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
