namespace Engine.Desktop.Platform;

/// <summary>The window could not be opened because the process has no display (see <see cref="DisplayCheck"/>).</summary>
/// <remarks>Its message is meant for the user as it is: what is missing and how to run the game without a screen.</remarks>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
