namespace Swarmhold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Swarmhold");
        return 0;
    }
}
