/*
 * Measures the presentation side without drawing anything. Setup fills one world with cubes, a
 * canvas of panels and labels, and particle emitters, steps it for 120 frames and keeps its
 * RenderScene. The benchmarks then read or advance that scene directly and do not step the host,
 * so each figure leaves out the rest of the frame. The two reading benchmarks return a sum to keep
 * their work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Benchmarks;

/// <summary>What the host reads from the presentation model each frame, and the one-off normal smoothing.</summary>
[MemoryDiagnoser]
public class PresentationBenchmark
{
    private HeadlessHost _host = null!;
    private RenderScene _scene = null!;
    private Mesh _sphere = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var world = _host.World;
        var material = new Material { Name = "shared" };
        for (int i = 0; i < 2000; i++)
        {
            var obj = world.CreateObject("Cube" + i);
            // A grid 50 wide and 40 deep; the integer division picks the row, so cube 123 stands
            // at x 23, z 2.
            obj.Transform.Position = new Vector3(i % 50, 0f, i / 50);
            obj.AddBehaviour<MeshFilter>().SharedMesh = Mesh.CreateCube();
            obj.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        }

        var ui = world.CreateObject("UI");
        ui.AddBehaviour<Canvas>();
        ui.AddBehaviour<CanvasScaler>();
        for (int i = 0; i < 200; i++)
        {
            var panel = world.CreateObject("Panel" + i, ui.Transform);
            var rt = panel.AddBehaviour<RectTransform>();
            rt.AnchoredPosition = new Vector2(i, i);
            panel.AddBehaviour<Image>();
            var label = world.CreateObject("Label" + i, panel.Transform);
            label.AddBehaviour<RectTransform>().SizeDelta = new Vector2(80f, 20f);
            label.AddBehaviour<Text>().Value = "+25";
        }

        for (int i = 0; i < 20; i++)
        {
            var fx = world.CreateObject("Fx" + i).AddBehaviour<ParticleSystem>();
            fx.EmissionRate = 500f;
            fx.StartLifetime = 1f;
        }

        _scene = world.GetSystem<RenderScene>();
        // Recalculating normals changes the mesh in place, so it works on a copy and leaves the
        // mesh from CreateSphere alone.
        _sphere = Mesh.CreateSphere().Copy();
        // Two seconds at 60 frames a second, longer than the 1 second particle lifetime, so
        // particles are already expiring as new ones appear when measuring starts.
        _host.Step(120);
    }

    /// <summary>Every visible renderer's world matrix, mesh and material, as the host collects them.</summary>
    [Benchmark]
    public float CollectRenderers()
    {
        float sum = 0f;
        var renderers = _scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Hidden renderers and those without a mesh or a first material are skipped. The tests
            // run in this order, so a hidden one costs no mesh or material lookup.
            if (r.IsVisible && r.RenderMesh is { } mesh && r.GetMaterialForSubMesh(0) is { } material)
            {
                // M41 is the x translation of the world matrix; reading it makes the matrix part
                // of the measured work.
                sum += r.Transform.LocalToWorld.M41 + mesh.Version + material.Version;
            }
        }

        return sum;
    }

    /// <summary>Screen rectangles of 400 UI elements (200 panels with a label each).</summary>
    [Benchmark]
    public float LayoutUi()
    {
        float sum = 0f;
        var canvases = _scene.GetCanvasesInDrawOrder();
        for (int c = 0; c < canvases.Count; c++)
        {
            var elements = canvases[c].GetElements();
            for (int i = 0; i < elements.Count; i++)
            {
                // Relies on every canvas element having a RectTransform, as the panels and labels
                // from Setup do.
                sum += elements[i].RectTransform!.GetScreenRect().X;
            }
        }

        return sum;
    }

    /// <summary>One frame of 20 emitters holding about 256 live particles each.</summary>
    [Benchmark]
    public void SimulateParticles()
    {
        var systems = _scene.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            // Advances the particles by a fixed 60th of a second per call, and their state carries
            // over to the next call.
            systems[i].Simulate(1f / 60f);
        }
    }

    /// <summary>Smoothing the built-in sphere (425 vertices) once, as a level object does at creation.</summary>
    [Benchmark]
    public void RecalculateSphereNormals() => _sphere.RecalculateNormals(60f);
}
