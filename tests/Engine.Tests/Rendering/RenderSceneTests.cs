/*
 * Checks what the renderer is given to draw: the renderers and lights registered in RenderScene,
 * and the elements a Canvas collects from its hierarchy. Each test builds its own HeadlessHost and
 * objects, changes their state, then queries the scene or canvas again. The last test repeats
 * those queries on every frame and measures the memory they allocate.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Engine.Tests.Rendering;

public sealed class RenderSceneTests
{
    [Fact]
    public void The_registry_follows_activation_enabling_and_destruction()
    {
        var host = new HeadlessHost();
        var scene = host.World.GetSystem<RenderScene>();
        var parent = host.World.CreateObject("parent");
        var obj = host.World.CreateObject("body", parent.Transform);
        obj.AddBehaviour<MeshFilter>().SharedMesh = Mesh.CreateCube();
        var renderer = obj.AddBehaviour<MeshRenderer>();
        var light = obj.AddBehaviour<Light>();
        var skinned = obj.AddBehaviour<SkinnedMeshRenderer>();

        // The MeshRenderer and the SkinnedMeshRenderer both count; the light is kept in its own
        // list.
        Assert.Equal(2, scene.Renderers.Count);
        // CreateCube must return one shared mesh, since this compares references and not shapes.
        Assert.Same(Mesh.CreateCube(), renderer.RenderMesh);
        Assert.True(scene.Lights.Contains(light));

        // Only the parent is switched off, so the child's behaviours must follow the state of
        // their ancestors. No step is needed before the lists change.
        parent.SetActive(false);
        Assert.Empty(scene.Renderers);
        Assert.False(renderer.IsVisible);
        Assert.Empty(scene.Lights);

        parent.SetActive(true);
        skinned.Enabled = false;
        Assert.Same(renderer, Assert.Single(scene.Renderers));

        parent.Destroy();
        // Destruction is checked after a step, unlike activation and enabling, which are checked
        // at once.
        host.Step();
        Assert.Empty(scene.Renderers);
        Assert.Empty(scene.Lights);
    }

    [Fact]
    public void Canvas_elements_come_in_hierarchy_order_and_nested_canvases_keep_their_own()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("ui");
        var canvas = root.AddBehaviour<Canvas>();
        var back = host.World.CreateObject("back", root.Transform).AddBehaviour<Image>();
        var panel = host.World.CreateObject("panel", root.Transform);
        var label = host.World.CreateObject("label", panel.Transform).AddBehaviour<Text>();
        var front = host.World.CreateObject("front", root.Transform).AddBehaviour<Image>();
        var nestedRoot = host.World.CreateObject("nested", root.Transform);
        var nested = nestedRoot.AddBehaviour<Canvas>();
        var inner = host.World.CreateObject("inner", nestedRoot.Transform).AddBehaviour<Image>();

        // Order is depth first: label sits under panel, the second child, so it comes between back
        // and front. The nested canvas cuts its subtree off, so inner appears only in its own
        // list.
        Assert.Equal([back, label, front], canvas.GetElements());
        Assert.Equal([inner], nested.GetElements());

        panel.SetActive(false);
        Assert.Equal([back, front], canvas.GetElements());
    }

    [Fact]
    public void A_frame_with_particles_and_ui_allocates_nothing_after_warm_up()
    {
        var host = new HeadlessHost();
        var emitter = host.World.CreateObject("fx").AddBehaviour<ParticleSystem>();
        emitter.EmissionRate = 200f;
        var root = host.World.CreateObject("ui");
        var canvas = root.AddBehaviour<Canvas>();
        host.World.CreateObject("bar", root.Transform).AddBehaviour<Image>();
        var scene = host.World.GetSystem<RenderScene>();
        // Buffers grow to their working size during these 120 frames, and the two queries run once
        // so that their first-call allocations fall outside the measurement.
        host.Step(120);
        _ = scene.GetCanvasesInDrawOrder();
        _ = canvas.GetElements();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            _ = scene.GetCanvasesInDrawOrder();
            _ = canvas.GetElements();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without live particles the zero above would prove nothing about the emitter.
        Assert.True(emitter.ParticleCount > 0);
    }
}
