using System.Numerics;
using Raylib_cs;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the depth of the scene seen from the sun over a square of ground around
/// the part of the town in front of the camera. The lit shader compares against it, so buildings,
/// cars and trees cast shadows. The square follows the camera in whole texels, so shadows do not
/// shimmer while driving. Its size and the side of the square come from the graphics quality.
/// Set ROADWISE_SHADOWS=0 to switch it off.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float Depth = 400f;

    private readonly uint _fbo;
    private Matrix4x4 _savedProjection, _savedModelView;
    private readonly Shader _depthShader;

    private ShadowMap(uint fbo, Texture2D depth, Shader depthShader, int size, float coverage)
    {
        _fbo = fbo;
        Size = size;
        Coverage = coverage;
        DepthTexture = depth;
        _depthShader = depthShader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = depthShader;
    }

    public Texture2D DepthTexture { get; }

    /// <summary>Texels along a side of the map.</summary>
    public int Size { get; }

    /// <summary>Side of the shadowed square of ground, metres.</summary>
    public float Coverage { get; }

    /// <summary>The material the casters are drawn with (depth only).</summary>
    public Raylib_cs.Material Material;

    /// <summary>World to the shadow map's clip space, OpenGL depth range (row-vector convention).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public static bool WantedByEnvironment() => Environment.GetEnvironmentVariable("ROADWISE_SHADOWS") != "0";

    public static ShadowMap? Create(int size, float coverage)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(shader)) return null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(shader);
            return null;
        }
        var tex = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        // Compared and blended in the sampler: the lit shaders read it as a shadow sampler.
        Rlgl.TextureParameters(depth, 0x2800, 0x2601); // magnification: linear
        Rlgl.TextureParameters(depth, 0x2801, 0x2601); // minification: linear
        if (!Gl.MakeShadowSampler(depth))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(shader);
            return null;
        }
        return new ShadowMap(fbo, tex, shader, size, coverage);
    }

    /// <summary>Places the light's view for this frame: the square centred ahead of the camera, seen along the sun.</summary>
    public void Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = new Vector3(cameraPosition.X, 0, cameraPosition.Z) + flat * (Coverage * 0.3f);
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - dir * (Depth * 0.5f), centre, up);
        // Snap the centre to whole texels in light space.
        var c = Vector3.Transform(centre, view);
        float texel = Coverage / Size;
        var snap = new Vector3(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0);
        view *= Matrix4x4.CreateTranslation(snap);
        float h = Coverage * 0.5f;
        LightViewProjection = view * OrthoGl(-h, h, -h, h, 1f, Depth);
    }

    /// <summary>Starts drawing casters into the map; every DrawMesh until <see cref="End"/> writes depth.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(LightViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Front faces culled: the back of a caster is what shadows the ground, which keeps acne off lit walls.
        Rlgl.SetCullFace(0);
    }

    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    // OpenGL's orthographic projection (depth -1..1) in the row-vector convention.
    private static Matrix4x4 OrthoGl(float l, float r, float b, float t, float n, float f) => new(
        2f / (r - l), 0, 0, 0,
        0, 2f / (t - b), 0, 0,
        0, 0, -2f / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Raylib.UnloadShader(_depthShader);
    }
}
