namespace Vexo.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Vexo Defense: the desktop host is not built yet.");
        return 0;
    }
}
