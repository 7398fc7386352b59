/*
 * Covers the scene's start-up, its reload key and the walk speed that outlives the object that set
 * it. The first test follows the models from InGameSceneVM to the player and the UI, the second
 * counts scene builds, and the third reads a static value shared by the whole process. That value
 * returns to 1 when TestScene.Host makes a new host, so tests depend on calling it first.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

public sealed class InGameSceneTests
{
    [Fact]
    public void The_scene_builds_its_model_in_its_first_frame_and_hands_the_sub_models_to_the_ui_and_the_player()
    {
        var rig = new PlayerRig();
        var scene = rig.Host.World.FindFirst<InGameSceneVM>();
        Assert.NotNull(scene);
        // The model is still null here, so code reading it before the first frame gets nothing.
        Assert.Null(TestScene.ModelOf<InGameSceneModel>(scene));

        rig.Host.Step();

        var model = TestScene.ModelOf<InGameSceneModel>(scene);
        Assert.Same(model.PlayerCharacter, rig.Model);
        var ui = rig.Host.World.FindFirst<InGameUIVM>()!;
        Assert.Same(model.InGameUI, TestScene.ModelOf(ui));
    }

    [Fact]
    public void Holding_r_reloads_once_per_press()
    {
        var host = TestScene.Host();
        int builds = 0;
        host.World.Scenes.Register("Ingame", world =>
        {
            builds++;
            world.Add<InGameSceneVM>("Scene");
        });
        host.LoadScene("Ingame");
        host.Step();

        // Builds go 1 for the first load, 2 for the first press despite ten held frames, and 3 for
        // the second press, which counts only because the key was released between.
        host.Input.Press(Key.R);
        host.Step(10);
        host.Input.Release(Key.R);
        host.Step(2);
        host.Input.Press(Key.R);
        host.Step(3);

        Assert.Equal(3, builds);
        Assert.Equal(3, host.World.Scenes.LoadCount);
        Assert.Equal("Ingame", host.World.Scenes.ActiveName);
    }

    [Fact]
    public void Walk_speed_is_one_until_a_parameter_object_is_created_and_then_stays_after_it_is_gone()
    {
        var host = TestScene.Host();
        Assert.Equal(1f, InGameParameter.CharacterWalkSpeed);
        Assert.Equal(1f, new PlayerCharacterModel().WalkSpeed);

        InGameParameter parameter;
        using (host.World.BeginCreationBatch())
        {
            parameter = host.World.Add<InGameParameter>("Parameters").Set("_characterWalkSpeed", 2.5f);
        }

        // No frame has run yet: the value is in force as soon as the creation batch closes.
        Assert.Equal(2.5f, new PlayerCharacterModel().WalkSpeed);
        parameter.SceneObject.Destroy();
        host.Step();
        Assert.Equal(2.5f, InGameParameter.CharacterWalkSpeed);

        // The new host is made only for its side effect of putting the static speed back to 1.
        _ = TestScene.Host();
        Assert.Equal(1f, InGameParameter.CharacterWalkSpeed);
    }
}
