using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Hosting;

/// <summary>
/// The instancing benchmark's scene: many copies of one cube mesh on a grid, seen by the game's usual camera
/// (about 50° down, 45° field of view), and one light. Each cube tints a private copy of the one material (left
/// half red, right half blue), as a damage flash does, which must not cost a draw call per cube.
/// </summary>
internal static class BenchScene
{
    public const string Name = "InstancingBench";

    public static void Register(World world, int count, bool castShadows)
    {
        world.Scenes.Register(Name, w => Build(w, count, castShadows));
        world.Scenes.Load(Name);
    }

    private static void Build(World world, int count, bool castShadows)
    {
        using var batch = world.BeginCreationBatch();
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 16f, -13f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddBehaviour<Camera>();

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(50f, 30f, 0f));
        sun.AddBehaviour<Light>();

        var mesh = Mesh.CreateCube();
        var material = new Material { Name = "Bench", Color = new Color(0.9f, 0.3f, 0.25f) };
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var cube = world.CreateObject("Cube");
            cube.Transform.Position = new Vector3((i % side) - (side / 2f), 0f, (i / side) - (side / 2f)) * 0.5f;
            cube.Transform.LocalScale = new Vector3(0.3f);
            cube.AddBehaviour<MeshFilter>().SharedMesh = mesh;
            var renderer = cube.AddBehaviour<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.CastShadows = castShadows;
            if (i % side >= side / 2)
            {
                renderer.Material!.Color = new Color(0.25f, 0.4f, 0.95f);
            }
            else
            {
                _ = renderer.Material;
            }
        }
    }
}
