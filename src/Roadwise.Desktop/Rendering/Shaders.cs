using Raylib_cs;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL programs (OpenGL 3.3 core, as raylib's desktop back end uses), kept as files
/// under content/shaders so they read and diff as GLSL.
/// </summary>
internal static class Shaders
{
    /// <summary>Point lights the lit shader takes: the size of the light arrays in shaders/lit.fs.</summary>
    public const int MaxPointLights = 6;

    public const string LitVertex = "shaders/lit.vs";
    public const string LitFragment = "shaders/lit.fs";
    public const string DepthVertex = "shaders/depth.vs";
    public const string DepthFragment = "shaders/depth.fs";
    public const string PostVertex = "shaders/post.vs";
    public const string DepthOfFieldFragment = "shaders/depth_of_field.fs";
    public const string SceneryVertex = "shaders/scenery.vs";
    public const string SceneryFragment = "shaders/scenery.fs";
    public const string SkyVertex = "shaders/sky.vs";
    public const string SkyFragment = "shaders/sky.fs";
    public const string BlurLayerVertex = "shaders/blur_layer.vs";
    public const string BlurLayerFragment = "shaders/blur_layer.fs";

    /// <summary>
    /// Compiles the program of two shader files; when a file cannot be read it says so in the log
    /// and returns an invalid shader (id 0), which the callers treat as a shader that did not compile.
    /// </summary>
    public static Shader Load(ContentFolder content, string vertex, string fragment, DiagnosticLog log, string? define = null)
    {
        var vs = Read(content, vertex, log);
        var fs = Read(content, fragment, log);
        if (vs == null || fs == null) return default;
        if (define != null)
        {
            vs = WithDefine(vs, define);
            fs = WithDefine(fs, define);
        }
        return Raylib.LoadShaderFromMemory(vs, fs);
    }

    /// <summary>A shader source with a switch defined after its version line.</summary>
    public static string WithDefine(string source, string name)
    {
        int end = source.IndexOf('\n');
        return source[..(end + 1)] + "#define " + name + "\n" + source[(end + 1)..];
    }

    /// <summary>The text of a shader file of the content folder, or null (with a log line) when it cannot be read.</summary>
    public static string? Read(ContentFolder content, string path, DiagnosticLog log)
    {
        var full = content.Resolve(path);
        try
        {
            if (full != null && File.Exists(full)) return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The shader \"{path}\" cannot be read ({e.Message}).");
            return null;
        }
        log.Write($"The shader \"{path}\" is not in the content folder{(content.IsSet ? "" : " (none is set)")}.");
        return null;
    }
}
