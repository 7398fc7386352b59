using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Game.Decor;

/// <summary>
/// Dissolves a model's materials once launched: for <c>delay</c> seconds the "_Dissolve" value of every
/// renderer's own materials moves from <c>startDissolveValue</c> to <c>endDissolveValue</c>, and the particle
/// system plays. Bind <see cref="LaunchDissolve"/> in the level; launching again starts over.
/// </summary>
public sealed class DissolveScript : Behaviour
{
    // These four settings keep the names level art knows them by, the same style as the public fields
    // below, although they are private.
#pragma warning disable IDE1006
    [LevelField]
    private ParticleSystem? particles = null;

    [LevelField]
    private readonly float startDissolveValue = 0f;

    [LevelField]
    private readonly float endDissolveValue = 0f;

    /// <summary>Seconds the whole dissolve takes.</summary>
    [LevelField]
    private readonly float delay = 0f;
#pragma warning restore IDE1006

    /// <summary>The plain renderers of the object and its active descendants, found before the first frame.</summary>
    public MeshRenderer[]? mesh;

    /// <summary>The skinned renderers of the object and its active descendants, found before the first frame.</summary>
    public SkinnedMeshRenderer[]? skinMesh;

    /// <summary>The materials of the renderer being written; reused, so a running dissolve allocates nothing.</summary>
    public Material?[] matGrp = [];

    /// <summary>Seconds of game time since the last launch (or since creation); counts whether or not a dissolve runs.</summary>
    public float time;

    /// <summary>True while a dissolve runs.</summary>
    public bool action;

    // Game time of the last launch (or of creation). Time is measured from it rather than summed frame by
    // frame, so a dissolve of two seconds ends in the frame the clock reaches two seconds, not a frame late.
    private double _launchedAt;

    public void LaunchDissolve()
    {
        action = true;
        time = 0f;
        _launchedAt = World.Clock.ElapsedSeconds;
        if (IsAlive(particles))
        {
            particles.Play();
        }
    }

    protected override void OnCreated() => _launchedAt = World.Clock.ElapsedSeconds;

    protected override void OnFirstFrame()
    {
        var meshes = new List<MeshRenderer>();
        SceneObject.GetBehavioursInChildren(meshes);
        mesh = [.. meshes];
        var skins = new List<SkinnedMeshRenderer>();
        SceneObject.GetBehavioursInChildren(skins);
        skinMesh = [.. skins];
        // The level may name the particles; otherwise the first ones in the model play.
        particles ??= SceneObject.GetBehaviourInChildren<ParticleSystem>();
    }

    protected override void OnFrame()
    {
        time = (float)(World.Clock.ElapsedSeconds - _launchedAt);
        if (!action)
        {
            return;
        }

        // No delay means no ramp: the end value at once, never time / 0.
        float c = delay > 0f ? Math.Clamp(time / delay, 0f, 1f) : 1f;
        float value = startDissolveValue + (c * (endDissolveValue - startDissolveValue));
        if (mesh is { Length: > 0 })
        {
            Write(mesh, value);
            if (time >= delay)
            {
                action = false;
                return;
            }
        }

        if (action && skinMesh is { Length: > 0 })
        {
            Write(skinMesh, value);
            if (time >= delay)
            {
                action = false;
            }
        }
    }

    private void Write(Renderer[] renderers, float value)
    {
        foreach (var renderer in renderers)
        {
            if (!IsAlive(renderer))
            {
                continue;
            }

            int count = renderer.MaterialCount;
            if (matGrp.Length < count)
            {
                matGrp = new Material?[count];
            }

            for (int i = 0; i < count; i++)
            {
                matGrp[i] = renderer.GetMaterial(i);
                matGrp[i]?.SetFloat(Material.DissolveProperty, value);
            }
        }
    }
}
