namespace Skyward.Desktop.Startup;

/// <summary>The game cannot start (no content folder, a scene that does not load); the program exits with 1.</summary>
public sealed class StartupException(string message) : Exception(message);
