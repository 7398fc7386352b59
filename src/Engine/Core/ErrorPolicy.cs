using R3;

namespace Vexo.Engine.Core;

/// <summary>
/// R3 catches exceptions thrown by subscribers and hands them to one process-wide handler. Ours sends them
/// to the world whose frame is running on this thread, which logs them and, where it is set to, rethrows
/// them at the end of the frame.
/// </summary>
public static class ErrorPolicy
{
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1)
        {
            return;
        }

        ObservableSystem.RegisterUnhandledExceptionHandler(static ex =>
        {
            var world = World.Current;
            if (world is not null)
            {
                world.ReportError(ex);
            }
            else
            {
                Console.Error.WriteLine("Unhandled error outside any world: " + ex);
            }
        });
    }
}
