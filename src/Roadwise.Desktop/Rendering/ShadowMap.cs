using System.Numerics;
using Raylib_cs;
using Roadwise.Engine;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;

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
    private readonly uint _staticFbo;
    private Vector3 _centre, _sun;
    private bool _placed;
    private Matrix4x4 _savedProjection, _savedModelView;
    private readonly Shader _depthShader;
    // The frame's map differs from the still scenery's only where moving casters were drawn into
    // it: that rectangle of texels (ends excluded) is all the next frame needs to copy back.
    private bool _wholeCopy = true;
    private int _castX0, _castY0, _castX1, _castY1;

    private ShadowMap(uint fbo, uint staticFbo, Texture2D depth, Shader depthShader, int size, float coverage)
    {
        _fbo = fbo;
        _staticFbo = staticFbo;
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

    public static bool WantedByEnvironment() => EnvironmentVariables.Read(EnvironmentVariables.Shadows) != "0";

    public static ShadowMap? Create(ContentFolder content, DiagnosticLog log, int size, float coverage)
    {
        var shader = Shaders.Load(content, Shaders.DepthVertex, Shaders.DepthFragment, log);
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
        // The still scenery's depth, drawn only when the square moves; each frame starts from a copy.
        uint staticFbo = Rlgl.LoadFramebuffer();
        if (staticFbo == 0 || !Gl.CanCopyDepth)
        {
            if (staticFbo != 0) Rlgl.UnloadFramebuffer(staticFbo);
            Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(shader);
            return null;
        }
        Rlgl.EnableFramebuffer(staticFbo);
        uint staticDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(staticFbo, staticDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool staticOk = Rlgl.FramebufferComplete(staticFbo);
        Rlgl.DisableFramebuffer();
        if (!staticOk)
        {
            Rlgl.UnloadFramebuffer(staticFbo);
            Rlgl.UnloadFramebuffer(fbo);
            Raylib.UnloadShader(shader);
            return null;
        }
        return new ShadowMap(fbo, staticFbo, tex, shader, size, coverage);
    }

    /// <summary>
    /// Places the light's view for this frame: the square ahead of the camera, seen along the sun.
    /// The square stays where it is while the point ahead of the camera is within a tenth of its
    /// side from its centre (and the sun has not moved), so the still scenery's depth can be kept;
    /// true when it moved and that depth must be drawn again.
    /// </summary>
    public bool Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var wanted = new Vector3(cameraPosition.X, 0, cameraPosition.Z) + flat * (Coverage * 0.3f);
        var dir = Vector3.Normalize(sunDirection);
        if (_placed && Vector3.DistanceSquared(wanted, _centre) < Coverage * Coverage * 0.01f && Vector3.DistanceSquared(dir, _sun) < 1e-8f)
            return false;
        _placed = true;
        _centre = wanted;
        _sun = dir;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(wanted - dir * (Depth * 0.5f), wanted, up);
        // Snap the centre to whole texels in light space.
        var c = Vector3.Transform(wanted, view);
        float texel = Coverage / Size;
        var snap = new Vector3(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0);
        view *= Matrix4x4.CreateTranslation(snap);
        float h = Coverage * 0.5f;
        LightViewProjection = view * OrthoGl(-h, h, -h, h, 1f, Depth);
        return true;
    }

    /// <summary>Makes the next <see cref="Place"/> draw the still scenery again (it changed).</summary>
    public void Invalidate() => _placed = false;

    /// <summary>Starts drawing the still scenery's depth (kept between frames).</summary>
    public void BeginStatic()
    {
        _wholeCopy = true;
        Begin(_staticFbo, clear: true);
    }

    /// <summary>
    /// Starts this frame's map: the still scenery's depth, then every DrawMesh until
    /// <see cref="End"/> adds the moving casters, each announced by <see cref="Cast"/>. Only where
    /// the last frame's casters lay is the still depth copied back, unless that depth was drawn
    /// again: a copy of the whole map is a pass of its own on a software renderer.
    /// </summary>
    public void BeginFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (_wholeCopy) Gl.CopyDepth(_staticFbo, _fbo, Size);
        else Gl.CopyDepth(_staticFbo, _fbo, _castX0, _castY0, _castX1, _castY1);
        _wholeCopy = false;
        _castX0 = _castY0 = Size;
        _castX1 = _castY1 = 0;
        Begin(_fbo, clear: false);
    }

    /// <summary>
    /// Marks the texels a moving caster within these world bounds can cover this frame; call it
    /// for everything drawn between <see cref="BeginFrame"/> and <see cref="End"/>.
    /// </summary>
    public void Cast(Vector3 min, Vector3 max)
    {
        var vp = LightViewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), vp);
            x0 = MathF.Min(x0, clip.X);
            x1 = MathF.Max(x1, clip.X);
            y0 = MathF.Min(y0, clip.Y);
            y1 = MathF.Max(y1, clip.Y);
        }
        // Clip space -1..1 to texels, a texel of margin each side for the rasteriser's rounding.
        float half = Size * 0.5f;
        _castX0 = Math.Min(_castX0, Math.Clamp((int)MathF.Floor((x0 + 1f) * half) - 1, 0, Size));
        _castY0 = Math.Min(_castY0, Math.Clamp((int)MathF.Floor((y0 + 1f) * half) - 1, 0, Size));
        _castX1 = Math.Max(_castX1, Math.Clamp((int)MathF.Ceiling((x1 + 1f) * half) + 1, 0, Size));
        _castY1 = Math.Max(_castY1, Math.Clamp((int)MathF.Ceiling((y1 + 1f) * half) + 1, 0, Size));
    }

    // Every DrawMesh until End writes depth into that framebuffer.
    private void Begin(uint fbo, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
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
        Rlgl.UnloadFramebuffer(_staticFbo);
        Rlgl.UnloadFramebuffer(_fbo);
        Raylib.UnloadShader(_depthShader);
    }
}
