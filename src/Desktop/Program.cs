/*
 * Passes the arguments and console streams to DesktopCommandLine.Run, whose result becomes the
 * exit code.
 */
using Vexo.Desktop.CommandLine;

namespace Vexo.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopCommandLine.Run(args, Console.Out, Console.Error);
}
