using System.Collections;
using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Tweening;

namespace Vexo.Game.Tests.Frame;

/// <summary>
/// Puts one of each kind of frame work into a world, all due in its next frame, and records each as it runs
/// with the stage the world was in. The animation stage is seen through its effect: a state change asked for
/// in the update is not there yet for the tween, and is there for the routine.
/// </summary>
internal sealed class FrameProbe : Behaviour
{
    public const string NextScene = "FrameProbeNext";

    public static readonly string[] ExpectedOrder =
    [
        "timer@Clock",
        "first-frame@FirstFrame",
        "trigger@Physics",
        "update@Update",
        "tween sees Idle@Tweens",
        "audio@Audio",
        "routine sees Go@Routines",
        "destroyed@Removal",
        "scene loaded@SceneLoad",
    ];

    private AnimationController _animator = null!;
    private SceneObject _victim = null!;

    public List<string> Events { get; } = [];

    public static FrameProbe Install(World world)
    {
        var probe = world.CreateObject("Probe").AddBehaviour<FrameProbe>();
        var animator = AnimationControllerAsset.Create(
            "Probe",
            [new AnimationParameter("Go", AnimationParameterKind.Trigger)],
            [new AnimationState("Idle", AnimationPose.Idle), new AnimationState("Go", AnimationPose.Walk)],
            [new AnimationTransition("Idle", "Go", new AnimationCondition("Go", AnimationConditionKind.Triggered))]);
        probe._animator = probe.SceneObject.AddBehaviour<AnimationController>();
        probe._animator.SetController(animator);

        // Far from anything a level puts near its origin.
        var away = new Vector3(500, 50, 500);
        var zone = world.CreateObject("ProbeZone");
        zone.Transform.Position = away;
        zone.AddBehaviour<BoxCollider>().IsTrigger = true;
        zone.AddBehaviour<Witness>().Probe = probe;
        var mover = world.CreateObject("ProbeMover");
        mover.Transform.Position = away;
        mover.AddBehaviour<SphereCollider>();
        mover.AddBehaviour<RigidBody>().IsKinematic = true;

        probe._victim = world.CreateObject("ProbeVictim");
        probe._victim.AddBehaviour<Witness>().Probe = probe;

        world.Clock.CreateTimer(static p => ((FrameProbe)p!).Record("timer"), probe, TimeSpan.FromMilliseconds(1), Timeout.InfiniteTimeSpan);
        world.GetSystem<AudioSystem>().Backend = new AudioWitness(probe);
        world.Scenes.Register(NextScene, w => w.CreateObject("Next").AddBehaviour<Witness>().Probe = probe);
        probe.StartRoutine(probe.Resume());
        return probe;
    }

    public void Record(string what) => Events.Add(what + "@" + World.Stage);

    protected override void OnFirstFrame() => Record("first-frame");

    protected override void OnFrame()
    {
        Record("update");
        _animator.SetTrigger("Go");
        World.Tweens().Float(this, 0f, 1f, 1f, static (p, _) => p.Record("tween sees " + p._animator.CurrentState));
        _victim.Destroy();
        World.Scenes.Load(NextScene);
    }

    private IEnumerator Resume()
    {
        yield return null;
        Record("routine sees " + _animator.CurrentState);
    }

    /// <summary>Tells the probe of the hooks its own object receives.</summary>
    private sealed class Witness : Behaviour
    {
        public FrameProbe Probe { get; set; } = null!;

        protected override void OnCreated()
        {
            if (World.IsInFrame)
            {
                Probe.Record("scene loaded");
            }
        }

        protected override void OnTriggerEnter(Collider other) => Probe.Record("trigger");

        protected override void OnDestroyed()
        {
            if (SceneObject.Name == "ProbeVictim")
            {
                Probe.Record("destroyed");
            }
        }
    }

    private sealed class AudioWitness(FrameProbe probe) : IAudioBackend
    {
        private readonly SilentAudioBackend _silent = new();

        public IAudioVoice CreateVoice() => _silent.CreateVoice();

        public void Update(float deltaTime)
        {
            probe.Record("audio");
            _silent.Update(deltaTime);
        }
    }
}
