/*
 * Builds two GL programs from one pair of shader sources and keeps their uniforms up to date. The
 * constructor runs Load once per variant, then resolves each program's uniform locations into a
 * Locations object. A uniform belongs to one program, so SetFrame writes to both variants, while
 * SetMaterial writes only to the one about to draw. InstanceBatcher picks a variant with a flag
 * and passes the same flag to SetMaterial before each draw, so the two must agree. The constructor
 * and Dispose both need a live GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// The game's lit shader (content/shaders/lit.vs, lit.fs) in two variants: one per draw call, and instanced
/// (each instance's model matrix as the "instanceTransform" attribute). A failed compile makes raylib fall back
/// to its default shader without a word, so loading checks the program id and throws instead.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// One set of locations per program: the linker numbers uniforms separately for each, so a
    /// location from one variant means nothing in the other.
    /// </summary>
    private readonly Locations _single;
    private readonly Locations _instanced;

    public LitShader(string shaderFolder)
    {
        var vs = File.ReadAllText(Path.Combine(shaderFolder, "lit.vs"));
        var fs = File.ReadAllText(Path.Combine(shaderFolder, "lit.fs"));
        Single = Load(vs, fs, instanced: false);
        Instanced = Load(vs, fs, instanced: true);
        _single = new Locations(Single);
        _instanced = new Locations(Instanced);
    }

    public Shader Single { get; }

    public Shader Instanced { get; }

    /// <summary>Per-frame uniforms of both variants: light, ambient, fog and the eye position.</summary>
    public void SetFrame(in FrameLighting lighting, Vector3 viewPosition)
    {
        _single.SetFrame(Single, lighting, viewPosition);
        _instanced.SetFrame(Instanced, lighting, viewPosition);
    }

    /// <summary>Per-material uniforms of one variant; <paramref name="dissolve"/> below 0 switches the dissolve off.</summary>
    public void SetMaterial(bool instanced, Vector2 textureOffset, Vector2 textureScale, float dissolve, bool unlit)
    {
        if (instanced)
        {
            _instanced.SetMaterial(Instanced, textureOffset, textureScale, dissolve, unlit);
        }
        else
        {
            _single.SetMaterial(Single, textureOffset, textureScale, dissolve, unlit);
        }
    }

    /// <summary>
    /// Both programs are separate GL objects with their own location arrays, so each is unloaded.
    /// Materials still pointing at them must not draw afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Single);
        Raylib.UnloadShader(Instanced);
    }

    private static unsafe Shader Load(string vs, string fs, bool instanced)
    {
        if (instanced)
        {
            // GLSL wants #version ahead of any other code, so the define goes in after the first
            // line, which is where lit.vs must have it. With "A\nB", end is 1 and the result is
            // "A\n#define INSTANCED\nB". With no line break, end is -1 and the define lands at the
            // very front. The fragment source is the same for both variants.
            int end = vs.IndexOf('\n', StringComparison.Ordinal);
            vs = vs[..(end + 1)] + "#define INSTANCED\n" + vs[(end + 1)..];
        }

        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException(
                $"The lit shader ({(instanced ? "instanced" : "single")} variant) did not compile; see the GL messages above.");
        }

        if (instanced)
        {
            // DrawMeshInstanced takes the location of the per-instance matrix from the MatrixModel
            // slot. That slot normally holds a uniform's location, so it is overwritten with the
            // attribute's. Locs is a pointer, so the write reaches every copy of this Shader
            // struct.
            int attribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            if (attribute < 0)
            {
                Raylib.UnloadShader(shader);
                throw new InvalidOperationException("The instanced lit shader has no \"instanceTransform\" attribute; instances would not draw.");
            }

            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
        }

        // raylib hands the albedo map's colour to the shader through this slot, which is how the
        // Color set in InstanceBatcher.Prepare arrives.
        if (shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] < 0)
        {
            throw new InvalidOperationException("The lit shader has no colDiffuse uniform; material colours would be lost.");
        }

        return shader;
    }

    /// <summary>
    /// Looks locations up by name once, at construction, so the per-draw calls pass plain integers.
    /// A name the program lacks gives -1, and setting that location has no effect.
    /// </summary>
    private sealed class Locations(Shader shader)
    {
        private readonly int _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        private readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        private readonly int _dissolve = Raylib.GetShaderLocation(shader, "dissolve");
        private readonly int _unlit = Raylib.GetShaderLocation(shader, "unlit");
        private readonly int _texOffset = Raylib.GetShaderLocation(shader, "texOffset");
        private readonly int _texScale = Raylib.GetShaderLocation(shader, "texScale");

        public void SetFrame(Shader s, in FrameLighting l, Vector3 viewPosition)
        {
            // Normalised here, so the shader gets a unit vector whatever length the caller
            // supplies.
            Raylib.SetShaderValue(s, _lightDirection, Vector3.Normalize(l.LightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _ambientColor, l.AmbientColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogColor, l.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, _fogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        }

        public void SetMaterial(Shader s, Vector2 offset, Vector2 scale, float dissolve, bool unlit)
        {
            Raylib.SetShaderValue(s, _texOffset, offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, _texScale, scale, ShaderUniformDataType.Vec2);
            // Negative means off. An instanced call passes -1 here because each instance carries
            // its own dissolve in its matrix.
            Raylib.SetShaderValue(s, _dissolve, dissolve, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }
}
