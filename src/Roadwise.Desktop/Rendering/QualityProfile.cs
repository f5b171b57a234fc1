using Roadwise.Engine.Rendering;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// What a graphics quality level draws: the size of the sun's shadow map and the side of the
/// square of ground it covers, how many lamp glows are drawn (the nearest), the share of the
/// window's resolution the scene is drawn at (scaled up to the window), whether lamps light the
/// scenery per pixel (pools of light on the road) or per vertex, whether textures blend between
/// their mipmap levels, and how the depth of field blurs: by gathering that many neighbours a
/// pixel (<see cref="BlurTaps"/>), or by laying blurred copies over the scene by depth
/// (<see cref="LayeredBlur"/>), or not at all.
/// </summary>
internal readonly record struct QualityProfile(
    int ShadowMapSize, float ShadowCoverage, int MaxHalos, float ResolutionScale, bool PixelLamps, bool Trilinear, int BlurTaps, bool LayeredBlur)
{
    public static QualityProfile For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => new(1024, 90f, 24, 0.75f, PixelLamps: false, Trilinear: false, BlurTaps: 0, LayeredBlur: false),
        GraphicsQuality.High => new(2048, 160f, int.MaxValue, 1f, PixelLamps: true, Trilinear: true, BlurTaps: 14, LayeredBlur: false),
        _ => new(1024, 120f, 64, 1f, PixelLamps: false, Trilinear: false, BlurTaps: 0, LayeredBlur: true),
    };
}
