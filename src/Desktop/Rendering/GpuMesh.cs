namespace Vexo.Desktop.Rendering;

/// <summary>A mesh uploaded to the GPU; <see cref="Id"/> tells uploads apart for batching.</summary>
internal readonly record struct GpuMesh(int Id, Raylib_cs.Mesh Mesh);
