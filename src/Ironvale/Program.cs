/*
 * Turns the arguments into an exit code: 2 with a message on stderr when parsing fails, 0 after
 * help, otherwise whatever GameHost.Run returns.
 */
namespace Ironvale;

/// <summary>The command-line entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"ironvale: {error}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        return GameHost.Run(options);
    }
}
