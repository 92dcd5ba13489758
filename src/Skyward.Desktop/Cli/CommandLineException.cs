namespace Skyward.Desktop.Cli;

/// <summary>The command line cannot be understood; the program prints the message and the usage and exits with 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);
