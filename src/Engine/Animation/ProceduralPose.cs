using System.Numerics;

namespace Vexo.Engine.Animation;

/// <summary>What a pose does to the model at a moment: an offset from its rest position and a turn in Euler degrees from its rest rotation.</summary>
internal readonly record struct PoseOffset(Vector3 Position, Vector3 Euler)
{
    public static PoseOffset Lerp(PoseOffset a, PoseOffset b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Euler, b.Euler, t));
}

/// <summary>The procedural poses. Time is the state's time in seconds; cycle is the walk's step phase (one unit per step).</summary>
internal static class ProceduralPose
{
    private const float WalkBob = 0.08f;
    private const float WalkSwayDegrees = 4f;
    private const float WalkLeanDegrees = 6f;
    private const float IdleBob = 0.015f;
    private const float AimLeanDegrees = 6f;
    private const float RecoilDistance = 0.12f;
    private const float RecoilDegrees = 10f;

    public static PoseOffset Evaluate(AnimationPose pose, float time, float length, float cycle, float amount)
    {
        switch (pose)
        {
            case AnimationPose.Idle:
                return new PoseOffset(new Vector3(0f, IdleBob * MathF.Sin(time * MathF.PI), 0f), Vector3.Zero);
            case AnimationPose.Walk:
            {
                float step = cycle * MathF.PI;
                return new PoseOffset(
                    new Vector3(0f, WalkBob * amount * MathF.Abs(MathF.Sin(step)), 0f),
                    new Vector3(WalkLeanDegrees * amount, 0f, WalkSwayDegrees * amount * MathF.Sin(step)));
            }

            case AnimationPose.Aim:
                return new PoseOffset(Vector3.Zero, new Vector3(AimLeanDegrees, 0f, 0f));
            case AnimationPose.Recoil:
            {
                // Kicks back in the first fifth of the length, settles over the rest.
                float k = length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;
                float kick = k < 0.2f ? k / 0.2f : 1f - ((k - 0.2f) / 0.8f);
                kick *= kick;
                return new PoseOffset(new Vector3(0f, 0f, -RecoilDistance * kick), new Vector3(-RecoilDegrees * kick, 0f, 0f));
            }

            case AnimationPose.Die:
            {
                float k = length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;
                float fall = k * k;
                return new PoseOffset(Vector3.Zero, new Vector3(-90f * fall, 0f, 0f));
            }

            default:
                return default;
        }
    }
}
