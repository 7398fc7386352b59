/*
 * Checks a dissolve that runs a material value from a start to an end, with the field named delay
 * acting as its duration. Model builds a statue with two mesh renderers, particles and the script.
 * The tests launch it, advance the clock and read the value back from the renderers' materials.
 * They also pin behaviour that is easy to break by accident: time runs before a launch, and
 * skinned renderers can stop one frame short of the end.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Game.Decor;

namespace Vexo.Game.Tests.Decor;

public sealed class DissolveScriptTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Handed to each renderer the helpers make. The script must write to materials of the
    /// renderers' own, so this one has to keep its value of 0.
    /// </summary>
    private readonly Material _shared = new() { Name = "Statue" };

    [Fact]
    public void A_two_second_dissolve_is_halfway_at_one_second_and_stops_at_its_end_value_at_two()
    {
        var (dissolve, renderers, _) = Model(delay: 2f);
        // This frame already adds to the script's time. The value of 0.5 to three decimals below
        // holds only if launching sets the time back to zero, since 1/60 s more would give about
        // 0.508.
        _host.Step();

        dissolve.LaunchDissolve();
        _host.Advance(1.0);
        Assert.Equal(0.5f, Dissolve(renderers[0]), 3);
        Assert.True(dissolve.action);

        _host.Advance(1.0);
        Assert.False(dissolve.action);
        Assert.Equal(1f, Dissolve(renderers[0]), 3);
        Assert.Equal(1f, Dissolve(renderers[1]), 3);

        // Another second after the end must not carry the value past 1.
        _host.Advance(1.0);
        Assert.Equal(1f, Dissolve(renderers[0]), 3);
        Assert.Equal(0f, _shared.GetFloat(Material.DissolveProperty));
    }

    /// <summary>
    /// With a delay of 0 the share of time passed cannot be found by division, and with a frame
    /// time of 0 it would even be 0 / 0. The end value must still be written in a single frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0f)]
    public void A_dissolve_without_delay_writes_its_end_value_in_the_next_frame_and_stops(float frameTime)
    {
        var (dissolve, renderers, _) = Model(delay: 0f, start: 0.2f, end: 0.8f);
        _host.Step();

        dissolve.LaunchDissolve();
        // Changed only after the launch, so the set-up frame ran at the normal rate.
        _host.FrameTime = frameTime;
        _host.Step();

        Assert.Equal(0.8f, Dissolve(renderers[0]), 5);
        Assert.False(dissolve.action);
    }

    [Fact]
    public void Launching_plays_the_models_particles_and_launching_again_starts_over()
    {
        var (dissolve, renderers, particles) = Model(delay: 1f);
        _host.Step();
        Assert.False(particles.IsPlaying);

        dissolve.LaunchDissolve();
        Assert.True(particles.IsPlaying);
        _host.Advance(0.75);
        Assert.Equal(0.75f, Dissolve(renderers[0]), 3);

        dissolve.LaunchDissolve();
        // If the second launch did not start over, the time would reach 0.75 + 0.25 = 1 s and the
        // value 1 instead of 0.25.
        _host.Advance(0.25);
        Assert.Equal(0.25f, Dissolve(renderers[0]), 3);
    }

    [Fact]
    public void Time_counts_before_any_launch_and_nothing_is_written()
    {
        var (dissolve, renderers, _) = Model(delay: 1f);

        _host.Advance(0.5);

        Assert.Equal(0.5f, dissolve.time, 2);
        // The property must be absent, not merely zero: before a launch the script does not touch
        // the material.
        Assert.False(renderers[0].SharedMaterial!.HasProperty(Material.DissolveProperty));
    }

    [Fact]
    public void Skinned_renderers_of_a_model_with_plain_ones_keep_the_value_of_the_frame_before_the_end()
    {
        var root = _host.World.CreateObject("Golem");
        var plain = Renderer<MeshRenderer>(root);
        var skinned = Renderer<SkinnedMeshRenderer>(root);
        var dissolve = root.AddBehaviour<DissolveScript>().Set("endDissolveValue", 1f).Set("delay", 0.5f);
        _host.Step();

        dissolve.LaunchDissolve();
        // Thirty frames of 1/60 s make up the whole delay of 0.5 s, so the last of them is the
        // frame in which the dissolve ends.
        _host.Step(30);

        Assert.Equal(1f, Dissolve(plain), 3);
        // The closing frame writes the end value to the plain renderer only. The skinned one keeps
        // what frame 29 gave it, 29/30, or about 0.967.
        Assert.Equal(29f / 30f, Dissolve(skinned), 3);
    }

    /// <summary>
    /// Counterpart of the test above: with no plain renderer on the model, the closing frame does
    /// reach the skinned one.
    /// </summary>
    [Fact]
    public void A_model_with_only_skinned_renderers_reaches_the_end_value()
    {
        var root = _host.World.CreateObject("Ghost");
        var skinned = Renderer<SkinnedMeshRenderer>(root);
        var dissolve = root.AddBehaviour<DissolveScript>().Set("endDissolveValue", 1f).Set("delay", 0.5f);
        _host.Step();

        dissolve.LaunchDissolve();
        _host.Step(30);

        Assert.Equal(1f, Dissolve(skinned), 3);
        Assert.False(dissolve.action);
    }

    [Fact]
    public void A_running_dissolve_allocates_nothing_per_frame()
    {
        // The long delay keeps the dissolve going through the 65 frames played here, a little over
        // one second.
        var (dissolve, _, _) = Model(delay: 100f);
        _host.Step();
        dissolve.LaunchDissolve();
        _host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A dissolve that had stopped would allocate nothing either, so the measurement counts
        // only if it is still running.
        Assert.True(dissolve.action);
        Assert.Equal(0, allocated);
    }

    private static float Dissolve(Renderer renderer) => renderer.SharedMaterial!.GetFloat(Material.DissolveProperty);

    /// <summary>
    /// The head hangs below the body, not the root, so the script has to look deeper than direct
    /// children to find both renderers.
    /// </summary>
    private (DissolveScript Dissolve, MeshRenderer[] Renderers, ParticleSystem Particles) Model(float delay, float start = 0f, float end = 1f)
    {
        // The batch stays open until the method returns, so the values set on the script are in
        // place before creation completes.
        using var batch = _host.World.BeginCreationBatch();
        var root = _host.World.CreateObject("Statue");
        var body = _host.World.CreateObject("Body", root.Transform);
        var head = _host.World.CreateObject("Head", body.Transform);
        MeshRenderer[] renderers = [Renderer<MeshRenderer>(body), Renderer<MeshRenderer>(head)];
        var particles = _host.World.CreateObject("Dust", root.Transform).AddBehaviour<ParticleSystem>();
        // Otherwise the particles could play from the start, and the test could not tell that the
        // launch set them off.
        particles.PlayOnActivation = false;
        var dissolve = root.AddBehaviour<DissolveScript>()
            .Set("startDissolveValue", start)
            .Set("endDissolveValue", end)
            .Set("delay", delay);
        return (dissolve, renderers, particles);
    }

    private T Renderer<T>(SceneObject obj) where T : Renderer, new()
    {
        var renderer = obj.AddBehaviour<T>();
        renderer.SharedMaterial = _shared;
        return renderer;
    }
}
