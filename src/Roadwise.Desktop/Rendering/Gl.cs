using System.Runtime.InteropServices;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not pass on, taken from the system's GL library (the one the
/// window's context already uses). Each does nothing when the library or the call is not there.
/// </summary>
internal static unsafe class Gl
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToBorder = 0x812D, TextureBorderColor = 0x1004;

    private static readonly nint s_lib = Load();
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int, void> s_texParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Export("glBlitFramebuffer");
    private static readonly delegate* unmanaged<int, uint, void> s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, void> s_depthFunc = (delegate* unmanaged<int, void>)Export("glDepthFunc");
    private static readonly delegate* unmanaged<int, int, float*, void> s_texParameterfv = (delegate* unmanaged<int, int, float*, void>)Export("glTexParameterfv");
    private static readonly delegate* unmanaged<int, uint*, void> s_genQueries = (delegate* unmanaged<int, uint*, void>)Export("glGenQueries");
    private static readonly delegate* unmanaged<int, uint*, void> s_deleteQueries = (delegate* unmanaged<int, uint*, void>)Export("glDeleteQueries");
    private static readonly delegate* unmanaged<int, uint, void> s_beginQuery = (delegate* unmanaged<int, uint, void>)Export("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> s_endQuery = (delegate* unmanaged<int, void>)Export("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, uint*, void> s_getQueryObjectuiv = (delegate* unmanaged<uint, int, uint*, void>)Export("glGetQueryObjectuiv");
    private static readonly delegate* unmanaged<int, void> s_enable = (delegate* unmanaged<int, void>)Export("glEnable");
    private static readonly delegate* unmanaged<int, void> s_disable = (delegate* unmanaged<int, void>)Export("glDisable");
    private static readonly delegate* unmanaged<int, void> s_clearStencil = (delegate* unmanaged<int, void>)Export("glClearStencil");
    private static readonly delegate* unmanaged<uint, void> s_clear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<int, int, uint, void> s_stencilFunc = (delegate* unmanaged<int, int, uint, void>)Export("glStencilFunc");
    private static readonly delegate* unmanaged<int, int, int, void> s_stencilOp = (delegate* unmanaged<int, int, int, void>)Export("glStencilOp");
    private static readonly delegate* unmanaged<int, int*, void> s_getIntegerv = (delegate* unmanaged<int, int*, void>)Export("glGetIntegerv");
    private static readonly delegate* unmanaged<int> s_getError = (delegate* unmanaged<int>)Export("glGetError");
    private static readonly delegate* unmanaged<int, byte*> s_getString = (delegate* unmanaged<int, byte*>)Export("glGetString");
    private const int SamplesPassed = 0x8914, QueryResult = 0x8866, QueryResultAvailable = 0x8867;

    /// <summary>
    /// Waits until the GPU has done everything asked of it so far. Drawing is queued, so without
    /// this a pass's time shows up in whatever comes after it (usually the buffer swap).
    /// </summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    /// <summary>
    /// Hands what was drawn so far to the GPU without waiting for it. A software renderer then
    /// starts drawing those pixels on its other threads while this one goes on with the next draws.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>
    /// Makes a depth texture answer depth comparisons, filtered over its four nearest texels, so a
    /// shader's shadow lookup is one sample instead of four; outside the map it answers "lit" (a
    /// border of the farthest depth), so a shader need not test the edges. False when that cannot
    /// be set.
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (s_bindTexture == null || s_texParameteri == null || s_texParameterfv == null) return false;
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        s_texParameteri(Texture2D, TextureWrapS, ClampToBorder);
        s_texParameteri(Texture2D, TextureWrapT, ClampToBorder);
        float* far = stackalloc float[] { 1f, 1f, 1f, 1f };
        s_texParameterfv(Texture2D, TextureBorderColor, far);
        s_bindTexture(Texture2D, 0);
        return true;
    }

    public static bool CanCopyDepth => s_blitFramebuffer != null && s_bindFramebuffer != null;

    /// <summary>Copies the depth of one square framebuffer into another of the same size.</summary>
    public static void CopyDepth(uint from, uint to, int size)
    {
        if (!CanCopyDepth) return;
        s_bindFramebuffer(0x8CA8, from); // read
        s_bindFramebuffer(0x8CA9, to);   // draw
        s_blitFramebuffer(0, 0, size, size, 0, 0, size, size, 0x100, 0x2600); // depth, nearest
        s_bindFramebuffer(0x8D40, 0);
    }

    /// <summary>Copies the depth of a rectangle of texels (x0, y0 to x1, y1, ends excluded) between two framebuffers.</summary>
    public static void CopyDepth(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        if (!CanCopyDepth || x1 <= x0 || y1 <= y0) return;
        s_bindFramebuffer(0x8CA8, from);
        s_bindFramebuffer(0x8CA9, to);
        s_blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, 0x100, 0x2600);
        s_bindFramebuffer(0x8D40, 0);
    }

    /// <summary>
    /// Copies the colour of one framebuffer (0: the window) into another, scaled to its size; with
    /// <paramref name="linear"/> the scaling blends the nearest texels (halving the size averages
    /// each square of four).
    /// </summary>
    public static void BlitColor(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight, bool linear)
    {
        if (!CanCopyDepth) return;
        s_bindFramebuffer(0x8CA8, from); // read
        s_bindFramebuffer(0x8CA9, to);   // draw
        s_blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, 0x4000, linear ? 0x2601 : 0x2600);
        s_bindFramebuffer(0x8D40, 0);
    }

    /// <summary>The depth test's comparison: true for "greater", false for raylib's usual "less or equal".</summary>
    public static void DepthGreater(bool greater)
    {
        if (s_depthFunc != null) s_depthFunc(greater ? 0x0204 : 0x0203);
    }

    /// <summary>True when the window's own framebuffer has a stencil buffer and the calls to use it are there.</summary>
    public static bool WindowHasStencil()
    {
        if (s_enable == null || s_disable == null || s_clear == null || s_clearStencil == null
            || s_stencilFunc == null || s_stencilOp == null || s_getIntegerv == null || s_bindFramebuffer == null) return false;
        s_bindFramebuffer(0x8D40, 0);
        int bits = 0;
        s_getIntegerv(0x0D57, &bits); // the stencil bits of the framebuffer bound
        if (s_getError != null) s_getError(); // a core context may flag the old name while it answers
        return bits > 0;
    }

    /// <summary>Sets the stencil buffer of the framebuffer drawn into to 0.</summary>
    public static void ClearStencil()
    {
        s_clearStencil(0);
        s_clear(0x400);
    }

    /// <summary>
    /// With <paramref name="on"/>, a fragment is drawn only where the stencil is still 0, and marks
    /// it where it is drawn, so each pixel takes at most one of the draws that follow; off, the
    /// stencil plays no part.
    /// </summary>
    public static void DrawOncePerPixel(bool on)
    {
        if (!on)
        {
            s_disable(0x0B90);
            return;
        }
        s_enable(0x0B90);
        // Passes where 1 > the stencil, that is where it is 0; the reference, 1, is what "replace" writes.
        s_stencilFunc(0x0204, 1, 0xFF);
        s_stencilOp(0x1E00, 0x1E00, 0x1E01); // keep where the stencil or the depth test fails, replace where drawn
    }

    /// <summary>
    /// True when the current context draws on the processor (Mesa's llvmpipe or softpipe, or another
    /// renderer that says it is software): its threads draw a pass only once it is handed over.
    /// </summary>
    public static bool IsSoftwareRenderer()
    {
        if (s_getString == null) return false;
        byte* name = s_getString(0x1F01); // the renderer
        if (name == null) return false;
        string renderer = Marshal.PtrToStringUTF8((nint)name) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when fragments that pass the depth test can be counted.</summary>
    public static bool CanCountSamples =>
        s_genQueries != null && s_deleteQueries != null && s_beginQuery != null && s_endQuery != null && s_getQueryObjectuiv != null;

    /// <summary>A new query object for counting fragments; 0 when that cannot be done.</summary>
    public static uint NewQuery()
    {
        if (!CanCountSamples) return 0;
        uint q;
        s_genQueries(1, &q);
        return q;
    }

    public static void DeleteQuery(uint query)
    {
        if (query != 0 && CanCountSamples) s_deleteQueries(1, &query);
    }

    /// <summary>From now until <see cref="EndCountingSamples"/>, counts the fragments that pass the depth test.</summary>
    public static void BeginCountingSamples(uint query)
    {
        if (query != 0 && CanCountSamples) s_beginQuery(SamplesPassed, query);
    }

    public static void EndCountingSamples()
    {
        if (CanCountSamples) s_endQuery(SamplesPassed);
    }

    /// <summary>The count of a finished query, without waiting for it: false while the GPU is still at it.</summary>
    public static bool TryQueryResult(uint query, out uint count)
    {
        count = 0;
        if (query == 0 || !CanCountSamples) return false;
        uint available = 0, result = 0;
        s_getQueryObjectuiv(query, QueryResultAvailable, &available);
        if (available == 0) return false;
        s_getQueryObjectuiv(query, QueryResult, &result);
        count = result;
        return true;
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) =>
        s_lib != 0 && NativeLibrary.TryGetExport(s_lib, name, out var f) ? f : 0;
}
