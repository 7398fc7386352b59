using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;

namespace Vexo.Bot;

/// <summary>
/// A player that plays by itself. It is an input source: at the start of every frame it looks at the scene
/// (where the player, the enemies, the coins, the purchase zones and the road are) and writes a gamepad's
/// sticks and trigger into the input snapshot, exactly as a pad in a player's hands would. It never calls
/// game code; the game cannot tell it from a person. It fires at the nearest enemy in reach whatever else it
/// does; it picks up coins, stands in the nearest purchase zone that takes payments, and once everything is
/// bought guards the road near the defended end (fetching the coins around its post, going after guards only
/// when no walker is on the road), backs off from an enemy that comes too close, and keeps off the road while
/// it stands. It uses no random numbers, so a seeded run plays the same way every time.
/// </summary>
/// <remarks>
/// It lives in the game assembly because it reads the game's scene types, and both hosts reference that
/// assembly: the desktop host plugs it in for <c>--autoplay</c>, tests and benchmarks set it as the world's
/// input source (<see cref="Attach"/>).
/// </remarks>
public sealed partial class GameBot : IInputSource
{
    private readonly World _world;
    private readonly GameBotSettings _settings;
    private Sticks _prepared;
    private bool _isPrepared;

    public GameBot(World world, GameBotSettings? settings = null)
    {
        _world = world;
        _settings = settings ?? new GameBotSettings();
    }

    /// <summary>What the bot chose in the last sampled frame.</summary>
    public BotActivity Activity { get; private set; }

    /// <summary>True while the bot held the trigger in the last sampled frame (an enemy was in reach).</summary>
    public bool IsFiring { get; private set; }

    /// <summary>The world point the bot walked towards in the last sampled frame (its own position when standing).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Makes a bot the input source of <paramref name="world"/>, in place of its devices or scripted input.</summary>
    public static GameBot Attach(World world, GameBotSettings? settings = null)
    {
        var bot = new GameBot(world, settings);
        world.Input.Source = bot;
        return bot;
    }

    /// <summary>
    /// Decides the next frame's input now, from the scene as the last frame left it (what the bot would see at the
    /// start of the next frame anyway); the next <see cref="Sample"/> writes that decision instead of deciding again.
    /// A benchmark calls it before the frame it times, so the bot's thinking, which stands in for a person's, is
    /// not counted as the game's simulation, and the play is the same as without it.
    /// </summary>
    public void Prepare()
    {
        _prepared = Think();
        _isPrepared = true;
    }

    public void Sample(InputSnapshot snapshot)
    {
        snapshot.ClearEdges();
        var axes = snapshot.GamepadAxes;
        Array.Clear(axes);
        snapshot.Touches.Clear();
        snapshot.PointerPresent = false;

        var sticks = _isPrepared ? _prepared : Think();
        _isPrepared = false;
        axes[(int)GamepadAxis.LeftX] = sticks.LeftX;
        axes[(int)GamepadAxis.LeftY] = sticks.LeftY;
        axes[(int)GamepadAxis.RightX] = sticks.RightX;
        axes[(int)GamepadAxis.RightY] = sticks.RightY;
        axes[(int)GamepadAxis.RightTrigger] = sticks.Trigger;
    }

    // The pad's state for one decision, as the bot would hold the sticks and trigger.
    private readonly record struct Sticks(float LeftX, float LeftY, float RightX, float RightY, float Trigger);

    private Sticks Think()
    {
        var intent = Decide();
        Activity = intent.Activity;
        IsFiring = intent.Fire;
        Destination = intent.Destination;

        // The game turns both sticks by the camera's yaw; the bot undoes that so its world directions come out.
        var toStick = Quaternion.Inverse(Rotations.FromEuler(0f, CameraYaw(), 0f));
        var move = Vector3.Transform(intent.Move, toStick);
        var aim = intent.Aim != Vector3.Zero ? Vector3.Transform(intent.Aim, toStick) : Vector3.Zero;
        return new Sticks(move.X, move.Z, aim.X, aim.Z, intent.Fire ? 1f : 0f);
    }

    private float CameraYaw()
    {
        var camera = _world.FindSystem<RenderScene>()?.MainCamera;
        return camera is not null ? camera.Transform.EulerAngles.Y : 0f;
    }
}
