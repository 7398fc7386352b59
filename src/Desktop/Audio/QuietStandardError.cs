using System.Runtime.InteropServices;

namespace Vexo.Desktop.Audio;

/// <summary>
/// Runs native code with the process's standard error sent to /dev/null (Linux): the sound library prints a
/// screenful of lines when a machine has no sound card, and the player needs one line, which we print.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardErrorFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }

        int saved = Dup(StandardErrorFd);
        int sink = Open("/dev/null", WriteOnly);
        if (saved < 0 || sink < 0)
        {
            action();
            return;
        }

        Console.Error.Flush();
        _ = Dup2(sink, StandardErrorFd);
        try
        {
            action();
        }
        finally
        {
            _ = Dup2(saved, StandardErrorFd);
            _ = Close(saved);
            _ = Close(sink);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int oldFd, int newFd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
