/*
 * Loads shader sources with Shaders.Read from the shipped content folder and inspects them as
 * plain text, together with the lines the read leaves in a DiagnosticLog. The checks tie the files
 * to constants in Shaders: the paths named there must lead to readable files, and the light arrays
 * must be as long as MaxPointLights. The last test takes the failure path, with a temporary folder
 * and with an unset content folder.
 */
using Roadwise.Desktop.Rendering;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Desktop.Tests.Rendering;

/// <summary>The shader files the renderer compiles, checked without a display.</summary>
public class ShaderFileTests
{
    [Theory]
    [InlineData(Shaders.LitVertex)]
    [InlineData(Shaders.LitFragment)]
    [InlineData(Shaders.DepthVertex)]
    [InlineData(Shaders.DepthFragment)]
    [InlineData(Shaders.PostVertex)]
    [InlineData(Shaders.DepthOfFieldFragment)]
    [InlineData(Shaders.SceneryVertex)]
    [InlineData(Shaders.SceneryFragment)]
    [InlineData(Shaders.SkyVertex)]
    [InlineData(Shaders.SkyFragment)]
    [InlineData(Shaders.BlurLayerVertex)]
    [InlineData(Shaders.BlurLayerFragment)]
    public void ShippedShader_IsGlsl330WithAMain(string path)
    {
        var log = new DiagnosticLog();
        var text = Shaders.Read(new ContentFolder(ShippedContent.Root), path, log);

        Assert.NotNull(text);
        // Nothing may stand before the version directive, not even a blank line or a comment.
        Assert.StartsWith("#version 330", text);
        Assert.Contains("void main()", text);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(Shaders.LitFragment)]
    [InlineData(Shaders.SceneryVertex)]
    [InlineData(Shaders.SceneryFragment)]
    public void LitShaders_LightArrays_HoldAsManyLightsAsTheRendererSends(string path)
    {
        var text = Shaders.Read(new ContentFolder(ShippedContent.Root), path, new DiagnosticLog())!;

        // The declaration is compared as exact text, so changed spacing fails here as well as a
        // changed array size.
        Assert.Contains($"uniform vec4 lightPosRange[{Shaders.MaxPointLights}];", text);
        Assert.Contains($"uniform vec3 lightColor[{Shaders.MaxPointLights}];", text);
    }

    [Fact]
    public void Read_MissingFileOrNoContentFolder_NullWithOneLogLine()
    {
        using var temp = new TempFolder();
        var log = new DiagnosticLog();

        Assert.Null(Shaders.Read(new ContentFolder(temp.Path), Shaders.LitVertex, log));
        Assert.Null(Shaders.Read(ContentFolder.Unset(), Shaders.LitVertex, log));

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("shaders/lit.vs", log.Lines[0].ToString());
    }
}
