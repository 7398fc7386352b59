using System.Numerics;
using Vexo.Engine.Rendering;

namespace Vexo.Game.InGame.Scene;

public sealed partial class PlayerCharacterVM
{
    private Camera? MainCamera => World.FindSystem<RenderScene>()?.MainCamera;

    /// <summary>The main camera's yaw in degrees; 0 without a camera.</summary>
    private float CameraYaw()
    {
        var camera = MainCamera;
        return camera is not null ? camera.Transform.EulerAngles.Y : 0f;
    }

    /// <summary>The player's position on screen: pixels from the top left, and the depth in front of the camera in z.</summary>
    private bool TryGetPlayerOnScreen(out Vector3 screen)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            screen = Vector3.Zero;
            return false;
        }

        screen = camera.WorldToScreenPoint(Transform.Position);
        return true;
    }
}
