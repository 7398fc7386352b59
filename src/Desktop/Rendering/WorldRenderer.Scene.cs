/*
 * Turns a RenderScene into draw calls for the 3D view. ReadLighting condenses the scene's lights
 * and settings into one FrameLighting, BeginCamera installs the engine's matrices, and
 * CollectRenderers queues visible meshes in the batcher and their bounds in the shadows, drawing
 * nothing itself. DrawParticles draws at once and relies on the camera BeginCamera stored, so it
 * belongs between BeginCamera and EndCamera. Caches for meshes and textures live across frames,
 * with SweepCaches trimming the meshes and ReleaseScene freeing the GPU resources at the end.
 */
using System.Numerics;
using Raylib_cs;
using Vexo.Engine.Rendering;
using EngineCamera = Vexo.Engine.Rendering.Camera;
using EngineColor = Vexo.Engine.Rendering.Color;
using Material = Vexo.Engine.Rendering.Material;

namespace Vexo.Desktop.Rendering;

/// <summary>The 3D pass: camera, lighting, renderers (instanced), particles.</summary>
internal sealed partial class WorldRenderer
{
    /// <summary>
    /// The values rlgl's cull-face call takes: 0 hides front faces, 1 hides back faces.
    /// </summary>
    private const int RaylibCullFront = 0;
    private const int RaylibCullBack = 1;

    private readonly MeshCache _meshes = new();
    private readonly BlobShadows _shadows = new();
    /// <summary>
    /// Created by the first DrawParticles call that has a system to draw; an id of 0 means not yet.
    /// </summary>
    private Texture2D _particleTexture;
    private int _frame;

    public MeshCache Meshes => _meshes;

    /// <summary>Lighting of the frame from the scene: the first directional light, the ambient and the fog.</summary>
    private FrameLighting ReadLighting(RenderScene scene)
    {
        var settings = scene.Lighting;
        var lighting = FrameLighting.Default;
        Light? sun = null;
        for (int i = 0; i < scene.Lights.Count; i++)
        {
            var l = scene.Lights[i];
            // Later directional lights are ignored, so the order of scene.Lights decides which one
            // lights the frame.
            if (l.Type == LightType.Directional && sun is null)
            {
                sun = l;
            }
        }

        // Without a directional light, the direction and colour come from FrameLighting.Default;
        // ambient, fog colour and background come from the scene either way.
        var direction = sun is null ? lighting.LightDirection : Vector3.Normalize(sun.Direction);
        var lightColor = sun is null ? lighting.LightColor : Rgb(sun.Color) * sun.Intensity;
        // Disabled fog is moved out to a million units rather than switched off, so the shader
        // needs no extra flag. Start stays below end, which keeps the range from being empty.
        float fogStart = settings.FogEnabled ? settings.FogStart : 1e6f;
        float fogEnd = settings.FogEnabled ? settings.FogEnd : 2e6f;
        return new FrameLighting(direction, lightColor, Rgb(settings.AmbientColor), Rgb(settings.FogColor), fogStart, fogEnd)
        {
            Background = Rgb(settings.BackgroundColor),
        };
    }

    private void BeginCamera(EngineCamera camera)
    {
        // Any raylib camera starts the 3D mode; the engine's own matrices then replace raylib's.
        var position = camera.Transform.Position;
        // Kept in a field because DrawParticles needs it later to turn its billboards towards the
        // viewer.
        _camera = new Camera3D(position, position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(_camera);
        // Must follow BeginMode3D, which loads matrices of its own and would overwrite these. The
        // transpose converts from System.Numerics' layout to raylib's.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));

        // The engine's frame is left-handed: faces seen from outside wind clockwise on screen.
        Rlgl.SetCullFace(RaylibCullFront);
    }

    /// <summary>
    /// Undoes BeginCamera. Queued geometry is flushed first, while the 3D matrices and the culling
    /// it was meant for still apply; then back-face culling returns for what is drawn next.
    /// </summary>
    private void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RaylibCullBack);
        Raylib.EndMode3D();
    }

    private void CollectRenderers(RenderScene scene, Vector3 eye)
    {
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.RenderMesh;
            // Destroyed meshes must be skipped here, because Sweep may already have released their
            // buffers and Get would upload them again.
            if (!r.IsVisible || mesh is null || mesh.IsDestroyed)
            {
                continue;
            }

            // Uploads the mesh if needed, so the GetBounds call below finds the same entry and its
            // bounds match the parts being drawn.
            var parts = _meshes.Get(mesh);
            if (parts.Length == 0)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            // One shadow per renderer, from the bounds of the whole mesh, however many parts it
            // has.
            if (r.CastShadows)
            {
                var (min, max) = _meshes.GetBounds(mesh);
                WorldBounds(min, max, world, out var worldMin, out var worldMax);
                _shadows.Add(worldMin, worldMax);
            }

            for (int s = 0; s < parts.Length; s++)
            {
                var material = r.GetMaterialForSubMesh(s);
                if (material is null || material.IsDestroyed)
                {
                    continue;
                }

                _batcher.Add(parts[s], ToDrawMaterial(material), world, eye);
            }
        }
    }

    private static void WorldBounds(Vector3 min, Vector3 max, in Matrix4x4 world, out Vector3 worldMin, out Vector3 worldMax)
    {
        // Centre and extent through the absolute matrix: the box around the transformed box.
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        // Each world axis sums what the three half sizes contribute to it. Take a box from (0,0,0)
        // to (2,4,6) turned 90 degrees about Z, so M12 is 1 and M21 is -1: the centre becomes
        // (-2,1,3), the extent (2,1,3), and the result runs from (-4,0,0) to (0,2,6). Without the
        // absolute values the X extent would be -2 and min and max would swap.
        var extent = new Vector3(
            (MathF.Abs(world.M11) * half.X) + (MathF.Abs(world.M21) * half.Y) + (MathF.Abs(world.M31) * half.Z),
            (MathF.Abs(world.M12) * half.X) + (MathF.Abs(world.M22) * half.Y) + (MathF.Abs(world.M32) * half.Z),
            (MathF.Abs(world.M13) * half.X) + (MathF.Abs(world.M23) * half.Y) + (MathF.Abs(world.M33) * half.Z));
        worldMin = centre - extent;
        worldMax = centre + extent;
    }

    private DrawMaterial ToDrawMaterial(Material material)
    {
        // White leaves the texture's colours unchanged when the material has no colour property.
        var color = material.HasProperty(Material.DefaultColorProperty) ? material.Color : EngineColor.White;
        var shader = material.Shader;
        // Features are chosen by words in the shader's name, in any case, and one name can switch
        // on both. The dissolve amount is clamped, so 1.4 becomes 1 and a negative amount becomes
        // 0; that keeps -1 free to mean off.
        bool dissolves = shader.Contains("dissolve", StringComparison.OrdinalIgnoreCase);
        bool unlit = shader.Contains("unlit", StringComparison.OrdinalIgnoreCase);
        return new DrawMaterial(
            ToRaylib(color),
            _textures.Get(material.MainTexture),
            material.MainTextureOffset,
            material.MainTextureScale,
            dissolves ? Math.Clamp(material.GetFloat(Material.DissolveProperty), 0f, 1f) : -1f,
            unlit);
    }

    /// <summary>Particles as small camera-facing soft discs, blended additively over the scene.</summary>
    private void DrawParticles(RenderScene scene)
    {
        var systems = scene.ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }

        // The disc is generated once and reused. The image is only the CPU copy and can go as soon
        // as the texture exists.
        if (_particleTexture.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            _particleTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        // Flushes what was queued under the old state before changing it. Particles are still
        // tested against scene depth but do not write it, so discs do not cut into each other, and
        // additive blending makes their order irrelevant, so they need no sorting. With culling
        // off, the quads show whichever way they wind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < systems.Count; i++)
        {
            var particles = systems[i].Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                var color = ToRaylib(particle.Color);
                // The floor of 0.02 keeps particles of zero or negative size drawable.
                Raylib.DrawBillboard(_camera, _particleTexture, particle.Position, MathF.Max(particle.Size, 0.02f), color);
                _stats.DrawnObjects++;
            }
        }

        // Leaving additive mode makes raylib draw the queued billboards, so it has to come before
        // depth writes and culling are restored. The whole pass is counted as one draw call.
        Raylib.EndBlendMode();
        _stats.DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SweepCaches()
    {
        // Sweeps on each 120th call, so the walk over all entries is rare; a destroyed mesh may
        // hold its GPU memory until then, though CollectRenderers has already stopped drawing it.
        if (++_frame % 120 == 0)
        {
            _meshes.Sweep();
        }
    }

    /// <summary>
    /// Needs the GL context still open, as each step deletes GPU objects. The particle texture may
    /// never have been created, hence the check.
    /// </summary>
    private void ReleaseScene()
    {
        _meshes.Dispose();
        _shadows.Dispose();
        _textures.Dispose();
        if (_particleTexture.Id != 0)
        {
            Raylib.UnloadTexture(_particleTexture);
        }
    }

    /// <summary>
    /// Drops alpha and does not clamp, so light colours may go above 1.
    /// </summary>
    internal static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Scales 0 to 1 onto 0 to 255, rounding to the nearest step: 0.5 gives 128. Clamping comes
    /// before the cast, which has no defined result outside a byte's range. Brightened colours rely
    /// on it: 1.12, from a button under the pointer, rounds to 286 and ends at 255.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
