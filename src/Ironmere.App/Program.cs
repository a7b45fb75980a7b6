/*
 * Parses the arguments, answers bad usage, help and version requests itself, and otherwise returns
 * the exit code of a GameRun.
 */
using Bellows.Desktop;

namespace Ironmere.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("ironmere: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return HostExitCodes.Usage;
        }
        // Help is tested before version, so when both are set only the usage text is printed.
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return HostExitCodes.Ok;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(AppVersion.Line);
            return HostExitCodes.Ok;
        }
        return new GameRun(options, Console.Error).Run();
    }
}
