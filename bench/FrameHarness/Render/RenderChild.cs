/*
 * Draws one scene for a number of warm-up frames and then for the measured ones, and prints the
 * median, the 99th percentile and the draw counts as one line of text. Run opens the window and
 * picks the side; Ours steps a real world and draws it through WorldRenderer, while Bare keeps its
 * own arrays and calls raylib directly. Both leave the movement of the scene outside the timed
 * stretch and finish in Report, whose field order RenderScenario reads by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;
using Vexo.Desktop.Rendering;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Rendering;
using Vexo.FrameHarness.Stress;
using Vexo.Testing;
using Color = Raylib_cs.Color;
using EngineMesh = Vexo.Engine.Rendering.Mesh;

namespace Vexo.FrameHarness.Render;

/// <summary>
/// One side of the render scenario, in a process of its own with a window: "ours" draws the probe's stress scene
/// (enemies of three parts) with the desktop's renderer; "bare" draws the same meshes in the same numbers with the
/// same shader, straight from a struct array through raylib's instanced call; "design" draws the shipped level,
/// for its draw calls. Prints one RESULT line for the parent to read.
/// </summary>
internal static class RenderChild
{
    public const int Width = 1280;
    public const int Height = 720;
    private const int WarmUpFrames = 60;

    /// <summary>
    /// Returns the process's exit code: 1 when no window opens, in which case no RESULT line is
    /// printed and the parent throws. The frame count must be above 0, because Report indexes into
    /// the list of times.
    /// </summary>
    public static int Run(string side, int enemies, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this hint when it creates the window, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Vexo render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }

        // A target of 0 means no frame cap; with a cap, EndDrawing would wait inside the timed
        // stretch and the wait would count as draw time.
        Raylib.SetTargetFPS(0);
        Screen.SetSize(Width, Height);
        try
        {
            return side switch
            {
                "ours" => Ours(RepoPaths.ProbeScene, enemies, frames),
                "design" => Ours(RepoPaths.Level, 0, frames),
                _ => Bare(enemies, frames),
            };
        }
        finally
        {
            // Runs after Ours or Bare has returned and disposed its renderer, shader and meshes,
            // which need the window's graphics context to be released.
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The fixed seed makes repeated runs start from the same random sequence. A scene without a
    /// stress director, as the null check allows, is drawn as loaded and the enemy count is
    /// ignored.
    /// </summary>
    private static int Ours(string scene, int enemies, int frames)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false, Seed = 1, Bindings = ShippedBindings.Table });
        LevelLoader.RegisterAndLoad(host.World, scene, HarnessTypes.Level);
        host.World.FindFirst<IStressDirector>()?.Populate(enemies, 30);
        var stats = new FrameStats();
        using var renderer = new WorldRenderer(host.World, ContentPaths.Shaders, ContentPaths.Fonts, stats, host.World.Log);
        var drawMs = new List<double>(frames);
        int uploadsAtStart = 0;
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            // The world's step comes before the timer starts, so simulation cost stays out of the
            // draw time.
            host.Step();
            if (i == WarmUpFrames)
            {
                // Taken just before the first measured draw, so uploads made while warming up are
                // left out of the average.
                uploadsAtStart = renderer.Meshes.Uploads;
            }

            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.DrawFrame();
            Raylib.EndDrawing();
            if (i >= WarmUpFrames)
            {
                drawMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            stats.EndFrame(0, 0, 1f / 60f);
        }

        int pairs = DistinctMeshMaterialPairs(host.World.GetSystem<RenderScene>());
        // The cast keeps the fraction: 30 uploads over 120 frames give 0.25, where whole-number
        // division would give 0.
        double meshUploads = (renderer.Meshes.Uploads - uploadsAtStart) / (double)frames;
        Report(drawMs, stats.LastDrawCalls, pairs, meshUploads);
        return 0;
    }

    private static int Bare(int enemies, int frames)
    {
        // The stress enemy's three parts and the ground, at the placements its template gives them.
        var parts = new (EngineMesh Mesh, Vector3 Offset, Vector3 Scale, Color Tint)[]
        {
            (EngineMesh.CreateCapsule(), new Vector3(0, 0.7f, 0), new Vector3(0.8f, 0.7f, 0.8f), new Color(217, 83, 79, 255)),
            (EngineMesh.CreateCube(), new Vector3(0, 1.45f, 0), new Vector3(0.45f), new Color(240, 173, 78, 255)),
            (EngineMesh.CreateCylinder(), new Vector3(0, 0.9f, 0), new Vector3(0.85f, 0.1f, 0.85f), new Color(140, 47, 43, 255)),
        };
        using var meshes = new MeshCache();
        var ground = meshes.Get(EngineMesh.CreateCube())[0];
        var gpu = new GpuMesh[parts.Length];
        for (int p = 0; p < parts.Length; p++)
        {
            gpu[p] = meshes.Get(parts[p].Mesh)[0];
        }

        using var shader = new LitShader(ContentPaths.Shaders);
        var material = Raylib.LoadMaterialDefault();
        var walkers = new (float X, float Z)[enemies];
        var random = new Random(1);
        for (int i = 0; i < enemies; i++)
        {
            // Puts each walker on one of 20 lanes 1.5 apart, centred on x = 0: a draw of 0 gives
            // -14.25 and a draw of 19 gives 14.25. The position along the lane is anywhere from 0
            // up to 300.
            walkers[i] = ((random.Next(20) - 9.5f) * 1.5f, (float)random.NextDouble() * 300f);
        }

        var matrices = new Matrix4x4[parts.Length][];
        for (int p = 0; p < parts.Length; p++)
        {
            matrices[p] = new Matrix4x4[enemies];
        }

        // The pitch of 50 degrees turns +Z to about (0, -0.77, 0.64), so the camera looks down and
        // forward from (0, 40, 40) and its centre line meets the ground near z = 73.6.
        var camera = new Camera3D(new Vector3(0, 40, 40), new Vector3(0, 40, 40) + Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(0, 50 * MathF.PI / 180f, 0)), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var lighting = FrameLighting.Default;
        var drawMs = new List<double>(frames);
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            for (int w = 0; w < walkers.Length; w++)
            {
                // Moves each walker 2 units per second at 60 frames per second and wraps it at
                // 300, so the number drawn never changes. It stands before the timer, as the
                // world's step does in Ours.
                walkers[w].Z = (walkers[w].Z + (2f / 60f)) % 300f;
            }

            // The timer starts before the matrices are built, so filling the instance data counts
            // as part of the bare program's draw time.
            long start = Stopwatch.GetTimestamp();
            for (int p = 0; p < parts.Length; p++)
            {
                var m = matrices[p];
                for (int w = 0; w < walkers.Length; w++)
                {
                    var world = Matrix4x4.CreateScale(parts[p].Scale) * Matrix4x4.CreateTranslation(new Vector3(walkers[w].X, 0, walkers[w].Z) + parts[p].Offset);
                    // The fourth column of a scale-and-translate matrix is 0, 0, 0, 1, so its
                    // first three cells are free to carry the part's tint; a red of 217 becomes
                    // about 0.851. The tint must be written before the transpose, which moves
                    // these cells into the fourth row.
                    world.M14 = parts[p].Tint.R / 255f;
                    world.M24 = parts[p].Tint.G / 255f;
                    world.M34 = parts[p].Tint.B / 255f;
                    m[w] = Matrix4x4.Transpose(world);
                }
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(169, 207, 232, 255));
            Raylib.BeginMode3D(camera);
            shader.SetFrame(lighting, camera.Position);
            DrawInstanced(shader, material, ground, [Matrix4x4.Transpose(Matrix4x4.CreateScale(80, 1, 320) * Matrix4x4.CreateTranslation(0, -0.5f, 150))], new Color(140, 192, 132, 255));
            for (int p = 0; p < parts.Length; p++)
            {
                // White here, because each part's own colour already travels in its matrices.
                DrawInstanced(shader, material, gpu[p], matrices[p], Color.White);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= WarmUpFrames)
            {
                drawMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        // One instanced call for each part and one for the ground, so three parts make 4 calls and
        // 4 pairs.
        Report(drawMs, drawCalls: parts.Length + 1, pairs: parts.Length + 1, meshUploads: 0);
        return 0;
    }

    /// <summary>
    /// The material is a struct passed by value, but its Maps field is a pointer, so the colour is
    /// written to maps shared by all calls. Each call therefore sets its tint again before drawing.
    /// The array is pinned because raylib reads it through a raw pointer.
    /// </summary>
    private static unsafe void DrawInstanced(LitShader shader, Raylib_cs.Material material, in GpuMesh mesh, Matrix4x4[] transforms, Color tint)
    {
        material.Shader = shader.Instanced;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        shader.SetMaterial(instanced: true, Vector2.Zero, Vector2.One, -1f, unlit: false);
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh.Mesh, material, p, transforms.Length);
        }
    }

    /// <summary>Mesh and material pairs among visible renderers, a material's private copies counting as the material (they share its name).</summary>
    private static int DistinctMeshMaterialPairs(RenderScene scene)
    {
        var pairs = new HashSet<(EngineMesh, string)>();
        for (int i = 0; i < scene.Renderers.Count; i++)
        {
            var r = scene.Renderers[i];
            if (r.IsVisible && r.RenderMesh is { } mesh && r.SharedMaterial is { } m)
            {
                pairs.Add((mesh, m.Name));
            }
        }

        return pairs.Count;
    }

    /// <summary>
    /// Sorts the caller's list in place, then picks by position. With 120 frames the median is
    /// index 60 and p99 is index 118 (118.8 rounded up, less 1), the second slowest; with 20 frames
    /// p99 is index 19, the slowest.
    /// </summary>
    private static void Report(List<double> drawMs, int drawCalls, int pairs, double meshUploads)
    {
        drawMs.Sort();
        double p50 = drawMs[drawMs.Count / 2];
        double p99 = drawMs[Math.Min(drawMs.Count - 1, (int)Math.Ceiling(drawMs.Count * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {p50:0.000} {p99:0.000} {drawCalls} {pairs} {meshUploads:0.##}"));
    }
}
