/*
 * Hands the arguments and console streams to the command-line runner and returns its exit code.
 */
using Swarmhold.Desktop.Cli;

namespace Swarmhold.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        DesktopCli.Run(args, new DesktopCommands(Console.Out, Console.Error), Console.Out, Console.Error);
}
