using System.Numerics;
using Raylib_cs;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// One of the lit shaders with its uniform locations: the per-pixel one for moving things and the
/// per-vertex one for merged scenery take the same frame values (sun, ambient, lamps, fog, shadow
/// map) and the same material values, so both are fed through this.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int _diffuse, _detail, _detailStrength, _emission, _gloss, _uvScale, _worldMapping;
    private readonly int _viewPos, _sunDir, _sunColor, _sky, _ground, _lightCount, _lightPos, _lightColor;
    private readonly int _fogColor, _fogDensity, _lightVP, _shadowsOn;

    private EngineMaterial? _boundMaterial;
    private int _boundVersion = -1;
    private int _boundBaked;

    /// <summary>Takes a compiled program (an invalid one leaves raylib's default shader in the material).</summary>
    public LitProgram(Shader shader)
    {
        Shader = shader;
        Valid = Raylib.IsShaderValid(Shader);
        Material = Raylib.LoadMaterialDefault();
        if (Valid) Material.Shader = Shader;
        _diffuse = Loc("diffuseColor");
        _detail = Loc("detailColor");
        _detailStrength = Loc("detailStrength");
        _emission = Loc("emission");
        _gloss = Loc("glossiness");
        _uvScale = Loc("uvScale");
        _worldMapping = Loc("worldMapping");
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _sky = Loc("skyAmbient");
        _ground = Loc("groundAmbient");
        _lightCount = Loc("lightCount");
        _lightPos = Loc("lightPosRange");
        _lightColor = Loc("lightColor");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
        _lightVP = Loc("lightVP");
        _shadowsOn = Loc("shadowsOn");
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    /// <summary>The raylib material meshes are drawn with: this shader and the current maps.</summary>
    public Raylib_cs.Material Material;

    private int Loc(string name) => Valid ? Raylib.GetShaderLocation(Shader, name) : -1;

    /// <summary>Values that hold for the whole frame.</summary>
    public void SetFrame(in FrameLighting f, Vector4[] lightPos, Vector3[] lightColor)
    {
        if (!Valid) return;
        Raylib.SetShaderValue(Shader, _viewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunDir, f.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, f.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ground, f.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, f.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _lightCount, f.LightCount, ShaderUniformDataType.Int);
        if (f.LightCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _lightPos, lightPos, ShaderUniformDataType.Vec4, f.LightCount);
            Raylib.SetShaderValueV(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3, f.LightCount);
        }
        _boundMaterial = null;
    }

    /// <summary>The sun's shadow map for this frame, or none.</summary>
    public void SetShadows(ShadowMap? shadows)
    {
        if (!Valid) return;
        if (shadows == null)
        {
            Raylib.SetShaderValue(Shader, _shadowsOn, 0, ShaderUniformDataType.Int);
            return;
        }
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = shadows.DepthTexture;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(shadows.LightViewProjection));
        Raylib.SetShaderValue(Shader, _shadowsOn, 1, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Sets a material's values, unless they are set already. Merged scenery has its main colour in
    /// the vertices (<paramref name="bakedColor"/>), so it draws with a white tint, and may have its
    /// surface there too (<paramref name="bakedSurface"/>), so it draws with a plain one.
    /// </summary>
    public void Bind(EngineMaterial m, TextureCache textures, bool bakedColor, bool bakedSurface = false)
    {
        if (!Valid) return;
        int baked = (bakedColor ? 1 : 0) | (bakedSurface ? 2 : 0);
        if (ReferenceEquals(m, _boundMaterial) && m.Version == _boundVersion && baked == _boundBaked) return;
        _boundMaterial = m;
        _boundVersion = m.Version;
        _boundBaked = baked;
        var diffuse = bakedColor ? EngineColor.White : m.GetColor(EngineMaterial.DiffuseColor);
        var detail = m.GetColor(EngineMaterial.DetailColor);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.GetTexture(EngineMaterial.DiffuseMap));
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, 255);
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = textures.Get(m.GetTexture(EngineMaterial.DetailMap));
        Raylib.SetShaderValue(Shader, _diffuse, new Vector4(diffuse.R, diffuse.G, diffuse.B, diffuse.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _detail, new Vector4(detail.R, detail.G, detail.B, detail.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _detailStrength, m.HasColor(EngineMaterial.DetailColor) ? 0.55f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, bakedSurface ? 0f : m.Emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _gloss, bakedSurface ? 0f : m.Glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvScale, bakedSurface ? 1f : m.TextureScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _worldMapping, !bakedSurface && m.WorldMapping ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}

/// <summary>The lighting of one frame, as both lit shaders take it.</summary>
internal struct FrameLighting
{
    public Vector3 ViewPos, SunDir, SunColor, SkyAmbient, GroundAmbient, FogColor;
    public float FogDensity;
    public int LightCount;
}
