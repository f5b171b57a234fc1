using System.Numerics;

namespace Roadwise.Engine.Tests.Core;

// Physics and transforms rotate through MathUtil.Rotate instead of the runtime's Vector3.Transform;
// a headless run must give the same result to the last bit, so the two are compared exactly.
public class MathUtilRotateTests
{
    [Fact]
    public void Rotate_GivesTheRuntimesResultBitForBit()
    {
        var random = new Random(7);
        float Next(float scale) => (float)((random.NextDouble() * 2 - 1) * scale);
        for (int i = 0; i < 200_000; i++)
        {
            float scale = (i % 3) switch { 0 => 1f, 1 => 1000f, _ => 0.001f };
            var q = (i % 4) switch
            {
                0 => Quaternion.Normalize(new Quaternion(Next(1), Next(1), Next(1), Next(1))),
                1 => Quaternion.CreateFromYawPitchRoll(Next(7), Next(7), Next(7)),
                2 => new Quaternion(Next(2), Next(2), Next(2), Next(2)),
                _ => Quaternion.Identity,
            };
            var v = (i % 5) switch
            {
                0 => -Vector3.UnitZ,
                1 => Vector3.UnitX,
                _ => new Vector3(Next(scale), Next(scale), Next(scale)),
            };
            AssertSameBits(Vector3.Transform(v, q), MathUtil.Rotate(v, q));
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f)]
    [InlineData(-0f, -0f, -0f)]
    [InlineData(1e-38f, -1e-38f, 3e38f)]
    public void Rotate_GivesTheRuntimesResultForEdgeValues(float x, float y, float z)
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, -1.2f, 2f);
        var v = new Vector3(x, y, z);
        AssertSameBits(Vector3.Transform(v, q), MathUtil.Rotate(v, q));
        AssertSameBits(Vector3.Transform(Vector3.UnitY, new Quaternion(x, y, z, 1f)), MathUtil.Rotate(Vector3.UnitY, new Quaternion(x, y, z, 1f)));
    }

    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        // NaNs compare by being NaN: their payload is not something a run depends on.
        Assert.True(Same(expected.X, actual.X) && Same(expected.Y, actual.Y) && Same(expected.Z, actual.Z),
            $"expected {expected} but got {actual}");
    }

    private static bool Same(float a, float b) =>
        float.IsNaN(a) ? float.IsNaN(b) : BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
