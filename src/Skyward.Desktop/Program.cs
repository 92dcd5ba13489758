/*
 * Parses the command line and hands the run to one front end, whose return value becomes the exit
 * code. The checks run in order, so help beats every mode and a headless run beats mission
 * pictures; otherwise the windowed game starts.
 */
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;

namespace Skyward.Desktop;

public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"skyward: {ex.Message}");
            Console.Error.WriteLine(CommandLineParser.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        if (options.Headless) return HeadlessRunner.Run(options, Console.Out, Console.Error);
        if (options.MissionPictures != null) return Pictures.MissionPictureMaker.Run(options, Console.Out, Console.Error);

        return Backend.WindowedGame.Run(options);
    }
}
