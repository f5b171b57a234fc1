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
    public void ShippedShader_IsGlsl330WithAMain(string path)
    {
        var log = new DiagnosticLog();
        var text = Shaders.Read(new ContentFolder(ShippedContent.Root), path, log);

        Assert.NotNull(text);
        Assert.StartsWith("#version 330", text);
        Assert.Contains("void main()", text);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void LitFragment_LightArrays_HoldAsManyLightsAsTheRendererSends()
    {
        var text = Shaders.Read(new ContentFolder(ShippedContent.Root), Shaders.LitFragment, new DiagnosticLog())!;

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
