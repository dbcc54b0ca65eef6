using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        return DesktopCli.Run(args, new DesktopCommands(Console.Out, Console.Error), Console.Out, Console.Error);
    }
}
