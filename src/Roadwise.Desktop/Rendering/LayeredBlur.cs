using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;
using EngineCamera = Roadwise.Engine.Rendering.Camera;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// A cheap depth of field: the scene in the window is copied down to half and to a quarter of its
/// size (each copy averages squares of pixels, a blur of about one and two pixels), and those
/// copies are laid back over it as full-screen layers placed at the distances where the camera's
/// blur reaches their strength. The depth test against the window's depth buffer keeps each layer
/// to what lies beyond that distance (or, for the near side, in front of it), so no pixel reads
/// the depth or gathers neighbours, and the scene needs no off-screen target. Sharp edges in front
/// of a blurred background may leave a faint halo; the gathering blur of the high quality has none.
/// The far layers that cover a pixel in full hide those before them, so where the window has a
/// stencil buffer they are drawn farthest first and each pixel takes only the first that reaches
/// it: the sky and the far scenery are blended once, not three times.
/// </summary>
internal sealed class LayeredBlur : IDisposable
{
    private readonly Shader _shader;
    private RenderTexture2D _half, _quarter;
    private bool _hasTargets;

    // Blur (pixels of the window) at which a layer starts, which copy it shows, its weight. The
    // near side, seen less and costing a full screen more often, has one.
    private static readonly (float Blur, bool Quarter, float Weight)[] s_far =
    {
        (0.5f, false, 0.5f), (1f, false, 1f), (2f, true, 1f),
    };
    private static readonly (float Blur, bool Quarter, float Weight)[] s_near = { (0.75f, false, 1f) };

    public LayeredBlur(ContentFolder content, DiagnosticLog log)
    {
        _shader = Shaders.Load(content, Shaders.BlurLayerVertex, Shaders.BlurLayerFragment, log);
        UsesStencil = AllowStencil && Gl.WindowHasStencil();
        if (!Valid) log.Write("The blur layer shader did not compile; the medium depth of field is off.");
    }

    public bool Valid => Raylib.IsShaderValid(_shader) && Gl.CanCopyDepth;

    /// <summary>
    /// True when the far layers mark the window's stencil: the frame must then start with it
    /// cleared (<see cref="Gl.ClearStencil"/>, right after the window is cleared).
    /// </summary>
    public bool UsesStencil { get; }

    /// <summary>Off, the far layers are blended over each other, nearest first (for comparing the two ways).</summary>
    internal static bool AllowStencil { get; set; } = true;

    /// <summary>
    /// Blurs the scene just drawn into the window by its depth (as the camera's depth of field asks;
    /// <paramref name="maxBlur"/> in pixels of the window), using the window's own depth buffer, so
    /// the scene needs no target of its own. Nothing lies below <paramref name="groundY"/>, and
    /// nothing nearer than <see cref="NearLimit"/> reaches above the screen height
    /// <paramref name="nearTop"/> (-1..1): a layer is drawn only over the part of the screen where
    /// something can lie beyond (or before) it. Returns the draw calls made.
    /// </summary>
    public int Draw(EngineCamera cam, int width, int height, float focalDistance, float focalRange, float maxBlur, float groundY, float nearTop)
    {
        if (maxBlur < s_far[0].Blur || !EnsureTargets(Math.Max(1, width / 2), Math.Max(1, height / 2))) return 0;
        Rlgl.DrawRenderBatchActive();
        Gl.BlitColor(0, width, height, _half.Id, _half.Texture.Width, _half.Texture.Height, linear: true);
        Gl.BlitColor(_half.Id, _half.Texture.Width, _half.Texture.Height, _quarter.Id, _quarter.Texture.Width, _quarter.Texture.Height, linear: true);

        var t = cam.Transform;
        var view = new ViewRays(t.Position, t.Forward, t.Up, t.Right, cam.FieldOfView, width / (float)Math.Max(height, 1), groundY);
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int draws = 0;
        float span = MathF.Max(focalDistance, 1f);
        for (int side = 0; side < 2; side++)
        {
            bool near = side == 1;
            bool once = !near && UsesStencil;
            Gl.DepthGreater(near);
            Gl.DrawOncePerPixel(once);
            var layers = near ? s_near : s_far;
            for (int q = 0; q < 2; q++)
            {
                // Drawn once a pixel, the far layers go farthest first (the quarter copy's, then
                // the half copy's in turn); blended over each other, nearest first.
                bool quarter = once ? q == 0 : q == 1;
                bool any = false;
                for (int k = 0; k < layers.Length; k++)
                {
                    var (blur, isQuarter, weight) = layers[once ? layers.Length - 1 - k : k];
                    if (isQuarter != quarter || blur > maxBlur) continue;
                    float off = focalRange * 0.5f + blur / maxBlur * span;
                    float d = near ? focalDistance - off : focalDistance + off;
                    if (d <= cam.Near || d >= cam.Far) continue;
                    // Beyond d, everything on or above the ground is above the ground's line at d;
                    // before it, the ground is below that line.
                    bool onGround = view.GroundLine(d, out float left, out float right);
                    float bottomLeft = near ? -1f : left, bottomRight = near ? -1f : right;
                    float top = near ? (onGround ? MathF.Max(nearTop, MathF.Max(left, right)) : 1f) : 1f;
                    if (MathF.Min(bottomLeft, bottomRight) >= top) continue;
                    if (!any)
                    {
                        Rlgl.SetTexture((quarter ? _quarter : _half).Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        any = true;
                    }
                    Layer(WindowDepth(d, cam.Near, cam.Far), weight, bottomLeft, bottomRight, top);
                }
                if (!any) continue;
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                draws++;
            }
        }
        Gl.DepthGreater(false);
        Gl.DrawOncePerPixel(false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        return draws;
    }

    /// <summary>
    /// The higher screen height (-1..1) of a flat surface at height <paramref name="y"/>, below the
    /// camera, where it lies <paramref name="depth"/> metres along the view (at the screen's edges):
    /// nearer parts of it are lower on screen. 1 when the view is too steep to tell.
    /// </summary>
    public static float SurfaceTop(EngineCamera cam, float aspect, float depth, float y)
    {
        var t = cam.Transform;
        var view = new ViewRays(t.Position, t.Forward, t.Up, t.Right, cam.FieldOfView, aspect, y);
        return view.GroundLine(depth, out float left, out float right) ? MathF.Max(left, right) : 1f;
    }

    /// <summary>The farthest distance at which the near side of the blur can start.</summary>
    public static float NearLimit(float focalDistance, float focalRange, float maxBlur) =>
        focalDistance - focalRange * 0.5f - s_near[0].Blur / MathF.Max(maxBlur, 1e-3f) * MathF.Max(focalDistance, 1f);

    // A layer from a line from (-1, left) to (1, right) up to the height top, screen space.
    private static void Layer(float depth, float weight, float left, float right, float top)
    {
        top = Math.Clamp(top, -1f, 1f);
        left = Math.Clamp(left, -1f, top);
        right = Math.Clamp(right, -1f, top);
        byte a = (byte)Math.Clamp(weight * 255f + 0.5f, 0, 255);
        Rlgl.Color4ub(255, 255, 255, a);
        Rlgl.TexCoord2f(0, left * 0.5f + 0.5f); Rlgl.Vertex3f(-1, left, depth);
        Rlgl.TexCoord2f(1, right * 0.5f + 0.5f); Rlgl.Vertex3f(1, right, depth);
        Rlgl.TexCoord2f(1, top * 0.5f + 0.5f); Rlgl.Vertex3f(1, top, depth);
        Rlgl.TexCoord2f(0, top * 0.5f + 0.5f); Rlgl.Vertex3f(-1, top, depth);
    }

    /// <summary>The camera's view, for where the ground lies on screen at a given depth.</summary>
    private readonly struct ViewRays(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fieldOfView, float aspect, float groundY)
    {
        public float TanY { get; } = MathF.Tan(fieldOfView * MathF.PI / 360f);
        public float TanX => TanY * aspect;

        /// <summary>
        /// Screen heights (-1..1) of the ground at view depth <paramref name="d"/> at the left and
        /// right edges; false (and -1) when the view is too steep or the camera is below ground.
        /// </summary>
        public bool GroundLine(float d, out float left, out float right)
        {
            left = right = -1f;
            if (up.Y < 0.2f || eye.Y < groundY) return false;
            // A point of the view at depth d: eye + forward*d + right*x + up*y; on the ground when its height is groundY.
            float x = d * TanX;
            left = GroundHeight(d, -x);
            right = GroundHeight(d, x);
            return true;
        }

        private float GroundHeight(float d, float x)
        {
            float y = (groundY - eye.Y - forward.Y * d - right.Y * x) / up.Y;
            return y / (d * TanY);
        }
    }

    // The depth buffer's value (0..1) of a point at distance d along the view of a perspective camera.
    private static float WindowDepth(float d, float near, float far)
    {
        float ndc = (far + near) / (far - near) - 2f * far * near / ((far - near) * d);
        return Math.Clamp(ndc * 0.5f + 0.5f, 0f, 1f);
    }

    private bool EnsureTargets(int width, int height)
    {
        if (_hasTargets && _half.Texture.Width == width && _half.Texture.Height == height) return true;
        Unload();
        _half = Raylib.LoadRenderTexture(width, height);
        _quarter = Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
        _hasTargets = Raylib.IsRenderTextureValid(_half) && Raylib.IsRenderTextureValid(_quarter);
        if (!_hasTargets)
        {
            Unload();
            return false;
        }
        foreach (var t in new[] { _half.Texture, _quarter.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        return true;
    }

    private void Unload()
    {
        if (_half.Id != 0) Raylib.UnloadRenderTexture(_half);
        if (_quarter.Id != 0) Raylib.UnloadRenderTexture(_quarter);
        _half = default;
        _quarter = default;
        _hasTargets = false;
    }

    public void Dispose()
    {
        Unload();
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
