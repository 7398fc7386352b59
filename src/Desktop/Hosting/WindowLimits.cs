/*
 * Window sizes in pixels; OpenWindow derives the minimum height, 320 * 9 / 16 = 180.
 */
namespace Vexo.Desktop.Hosting;

internal static class WindowLimits
{
    public const int MinSize = 320;
    public const int MaxSize = 16384;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
}
