/*
 * Builds a headless world around one player object, its parts joined by writing level fields by
 * name, so game behaviours can be tested without loading a level file. The constructor does all
 * the building inside one creation batch and keeps the parts as properties. A test then feeds
 * input through Input or HoldStick, steps Host, and reads the result from Player, Model, Mesh,
 * SkinTint and the like. Each rig owns its own host and objects, but the Shot template is shared.
 */
using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Physics;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame;

/// <summary>A player built in code the way the level builds it, with the scene view-model that initialises it.</summary>
internal sealed class PlayerRig
{
    /// <summary>
    /// With cameraYaw left at NaN the rig gets a bare CameraRig transform and Camera stays null.
    /// The tune callback sees the player after its fields are wired.
    /// </summary>
    public PlayerRig(float frameTime = HeadlessHost.DefaultFrameTime, Action<PlayerCharacterVM>? tune = null, float cameraYaw = float.NaN)
    {
        Host = TestScene.Host(frameTime);
        var world = Host.World;
        using (world.BeginCreationBatch())
        {
            CameraRig = world.CreateObject("CameraRig").Transform;
            // NaN never compares equal to anything, itself included, so only IsNaN can tell "no
            // camera" from a yaw of 0.
            if (!float.IsNaN(cameraYaw))
            {
                // About 50 degrees down from 14 units away, as the level has it.
                CameraRig.Rotation = Rotations.FromEuler(0f, cameraYaw, 0f);
                var camera = world.CreateObject("MainCamera", CameraRig);
                // The offset matches the pitch: sqrt(10.72² + 9²) is about 14, and atan(10.72 / 9)
                // is about 50 degrees, so the camera looks straight at the rig's origin.
                camera.Transform.LocalPosition = new Vector3(0f, 10.72f, -9f);
                camera.Transform.LocalRotation = Rotations.FromEuler(50f, 0f, 0f);
                Camera = camera.AddBehaviour<Camera>();
            }

            var barImage = world.Add<Image>("HealthBarFill");
            HealthBarImage = barImage;
            HealthBar = barImage.SceneObject.AddBehaviour<HealthBar>().Set("_image", barImage);
            Joystick = world.Add<OnScreenJoystick>("Joystick");
            var ui = world.Add<InGameUIVM>("UI");
            var player = world.CreateObject("Player");
            Attackable = player.AddBehaviour<Attackable>().Set("_team", TeamType.Player);
            Body = player.AddBehaviour<RigidBody>().Set("_useGravity", false);
            Mesh = world.CreateObject("Mesh", player.Transform).Transform;
            var model = world.CreateObject("Model", Mesh);
            var body = world.CreateObject("Body", model.Transform);
            // The full name is needed because the Mesh property, a Transform, hides the engine's
            // Mesh type inside this class.
            body.AddBehaviour<MeshFilter>().SharedMesh = Vexo.Engine.Rendering.Mesh.CreateCube();
            SkinRenderer = body.AddBehaviour<MeshRenderer>();
            SkinRenderer.SharedMaterial = SkinMaterial;
            Skin = player.AddBehaviour<SkinEffect>();
            Animator = player.AddBehaviour<AnimationController>()
                .Set("_controller", ShippedAssets.PlayerAnimation)
                .Set("_model", model.Transform);
            Legs = player.AddBehaviour<LegAnimation>();
            // The muzzle hangs from Mesh beside Model, so it turns with the mesh root but not with
            // movements of the Model transform, which the animation controller is given.
            var muzzle = world.CreateObject("Muzzle", Mesh);
            Weapon = muzzle.AddBehaviour<WeaponVM>().Set("_projectileTemplate", Shot);
            Player = player.AddBehaviour<PlayerCharacterVM>()
                .Set("_weapon", Weapon)
                .Set("_meshRoot", Mesh)
                .Set("_joystick", Joystick)
                .Set("_playerCamera", CameraRig)
                .Set("_rigidbody", Body)
                .Set("_animator", Animator)
                .Set("_legsAnimator", Legs)
                .Set("_skinEffect", Skin)
                .Set("_healthBar", HealthBar)
                .Set("_attackable", Attackable);
            // Runs after the wiring, so it can override a field set above, and before the scene
            // view-model is created and given the player.
            tune?.Invoke(Player);
            world.Add<InGameSceneVM>("Scene").Set("_player", Player).Set("_inGameUI", ui);
        }
    }

    public static CodeTemplate Shot { get; } = new("Shot", static (world, parent) =>
    {
        var shot = world.CreateObject("Shot", parent);
        shot.AddBehaviour<WeaponProjectileVM>();
        return shot;
    });

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.Input;

    public PlayerCharacterVM Player { get; }

    public PlayerCharacterModel Model => TestScene.ModelOf(Player);

    public Attackable Attackable { get; }

    public RigidBody Body { get; }

    public AnimationController Animator { get; }

    public static Color SkinColor { get; } = new(0.2f, 0.4f, 0.9f, 1f);

    public LegAnimation Legs { get; }

    public SkinEffect Skin { get; }

    public MeshRenderer SkinRenderer { get; }

    /// <summary>
    /// Asks the renderer for its present material on each read, so a material swapped in after
    /// construction is seen too.
    /// </summary>
    public Color SkinTint => SkinRenderer.SharedMaterial!.GetColor(Material.DefaultColorProperty);

    public HealthBar HealthBar { get; }

    public Image HealthBarImage { get; }

    public Camera? Camera { get; }

    private static Material SkinMaterial
    {
        // Makes a new material on each read, so tinting one rig's skin cannot colour another's.
        get
        {
            var m = new Material();
            m.SetColor(Material.DefaultColorProperty, SkinColor);
            return m;
        }
    }

    public OnScreenJoystick Joystick { get; }

    public WeaponVM Weapon { get; }

    public Transform Mesh { get; }

    public Transform CameraRig { get; }

    public Vector3 MeshForward => Mesh.Forward;

    /// <summary>Holds the on-screen stick at <paramref name="value"/> (x right, y up) with a touch, from the next frame on.</summary>
    public void HoldStick(Vector2 value)
    {
        // Zero lifts the finger altogether; a touch at the stick's centre would still count as a
        // touch.
        if (value == Vector2.Zero)
        {
            Input.SetTouches();
            return;
        }

        // Screen y grows downwards while the stick's y grows upwards, hence the minus: (0, 1)
        // lands one Radius above BaseCenter. The value is not clamped, so a length above 1 puts
        // the touch outside the radius.
        var at = Joystick.BaseCenter + (new Vector2(value.X, -value.Y) * Joystick.Radius);
        Input.SetTouches(new Touch(1, at, TouchPhase.Began));
    }
}
