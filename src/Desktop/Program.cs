using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        // A failure on another thread would otherwise end the process with a stack trace.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Console.Error.WriteLine("swarmhold: " + ((e.ExceptionObject as Exception)?.Message ?? "failed").ReplaceLineEndings(" "));
            Environment.Exit(ExitCodes.Failed);
        };
        return DesktopCli.Run(args, new DesktopCommands(Console.Out, Console.Error), Console.Out, Console.Error);
    }
}
