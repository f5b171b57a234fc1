using Roadwise.Engine.UI;

namespace Roadwise.Engine.Tests.UI;

public class TextFitSizeTests
{
    [Theory]
    // size, widest line at that size, lines, rectangle width, height: size drawn
    [InlineData(28f, 300f, 1, 400f, 40f, 28f)]     // fits: unchanged
    [InlineData(28f, 800f, 1, 400f, 40f, 14f)]     // twice too wide: half the size
    [InlineData(20f, 100f, 4, 400f, 44f, 9.8876f)] // four lines are 4.45 sizes tall: 44 px allow 9.89
    [InlineData(30f, 600f, 2, 300f, 20f, 9.3023f)] // too wide (15) and too tall (9.30): the smaller
    [InlineData(28f, 300f, 1, 0f, 40f, 28f)]       // a rectangle not laid out yet: left alone
    public void FitSize_ShrinksOnlyWhatDoesNotFit(float size, float widest, int lines, float width, float height, float expected)
    {
        float fit = Text.FitSize(size, widest, lines, width, height);
        Assert.Equal(expected, fit, 3);
        Assert.True(fit <= size);
    }
}
