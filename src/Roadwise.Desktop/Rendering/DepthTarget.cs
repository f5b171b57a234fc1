/*
 * Builds a framebuffer from a colour and a depth texture and owns all three GPU objects until
 * Dispose. Create is the only way to get one and needs a current graphics context; it returns null
 * when the framebuffer cannot be made or is incomplete, so callers must check.
 */
using Raylib_cs;

namespace Roadwise.Desktop.Rendering;

/// <summary>An off-screen target with a colour texture and a depth texture that shaders can read.</summary>
internal sealed class DepthTarget : IDisposable
{
    private DepthTarget(RenderTexture2D target) => Target = target;

    public RenderTexture2D Target { get; }
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;

    public static unsafe DepthTarget? Create(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // False asks for a real texture instead of a renderbuffer, which shaders could not sample.
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Wrapped before the completeness check so that Dispose can release the framebuffer and
        // both textures on failure.
        var target = new DepthTarget(rt);
        if (!ok)
        {
            target.Dispose();
            return null;
        }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return target;
    }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its depth attachment.
        Rlgl.UnloadFramebuffer(Target.Id);
        // The colour texture is not deleted with the framebuffer, so it needs its own unload.
        Rlgl.UnloadTexture(Target.Texture.Id);
    }
}
