using System.Reflection;
using Vexo.Engine.Input;
using Vexo.Engine.Replays;
using Vexo.MVVM;
using Vexo.Game.InGame.Scene;

namespace Vexo.Desktop.Tests;

/// <summary>
/// Bugs kept as replays: each file is a real run, recorded through X input under Xvfb, that once showed a fault.
/// The test plays it on the shipped level and holds the game to the behaviour the fix gave it. It does not ask
/// for matching state hashes, which any change to the level would break: the fresh recordings of the window
/// tests check exactness. Re-record a file (see its first line) only when the level's player changes.
/// </summary>
public sealed class KeptReplayTests
{
    [Fact]
    public void Arrow_keys_pressed_and_let_go_while_the_right_mouse_button_is_held_do_not_end_aiming()
    {
        var replay = Replay.Load(Path.Combine(AppContext.BaseDirectory, "Replays", "aim-held-through-arrow-keys.replay"));
        var (player, world) = ShippedLevelReplay.Start(replay);
        player.Step();
        var model = ModelOf(world.FindFirst<PlayerCharacterVM>()!);
        int heldFrames = 0;
        int arrowFrames = 0;

        while (player.Step())
        {
            var input = world.Input;
            if (input.GetMouseButton(MouseButton.Right) && !input.GetMouseButtonDown(MouseButton.Right))
            {
                heldFrames++;
                arrowFrames += input.GetKey(Key.Right) || input.GetKey(Key.Up) || input.GetKeyUp(Key.Right) || input.GetKeyUp(Key.Up) ? 1 : 0;
                Assert.True(model.LookType.Value == Look.Aim, $"aiming ended at frame {player.FrameIndex} with the aim button held");
            }
        }

        Assert.True(heldFrames > 60 && arrowFrames > 20, $"the replay held the aim button for {heldFrames} frames, {arrowFrames} of them with an arrow key");
    }

    private static PlayerCharacterModel ModelOf(PlayerCharacterVM vm) =>
        (PlayerCharacterModel)typeof(VM<PlayerCharacterModel>).GetField("_prop", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(vm)!;
}
