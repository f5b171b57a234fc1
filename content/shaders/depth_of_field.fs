#version 330
// Depth of field as a gather: each pixel that is out of focus averages a disc of neighbours
// whose size follows its distance from the focal plane. A neighbour counts only if its own blur
// reaches this pixel, and one behind this pixel never blurs more than this pixel does, so sharp
// things keep their edges.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D depthTexture;
uniform vec2 texelSize;
uniform float nearPlane;
uniform float farPlane;
uniform float focalDistance;
uniform float focalRange;
uniform float maxBlur;
uniform int taps;             // neighbours averaged, from the graphics quality
out vec4 finalColor;
float linearDepth(vec2 uv)
{
    float z = texture(depthTexture, uv).r * 2.0 - 1.0;
    return 2.0 * nearPlane * farPlane / (farPlane + nearPlane - z * (farPlane - nearPlane));
}
float blurOf(float d)
{
    float off = abs(d - focalDistance) - focalRange * 0.5;
    return clamp(off / max(focalDistance, 1.0), 0.0, 1.0) * maxBlur;
}
void main()
{
    vec2 uv = vec2(fragTexCoord.x, fragTexCoord.y);
    float d0 = linearDepth(uv);
    float c0 = blurOf(d0);
    vec3 sum = texture(texture0, uv).rgb;
    float wsum = 1.0;
    // Pixels in focus stay sharp (a blurred foreground does not spill onto them): most of
    // the screen is either in focus or far behind, so this saves most of the work.
    if (c0 >= 0.5)
    {
        const float GOLDEN = 2.39996323;
        for (int i = 1; i <= taps; i++)
        {
            float r = sqrt(float(i) / float(taps)) * c0;
            float a = float(i) * GOLDEN;
            vec2 o = vec2(cos(a), sin(a)) * r;
            vec2 suv = uv + o * texelSize;
            float d = linearDepth(suv);
            float c = blurOf(d);
            if (d > d0) c = min(c, c0);
            float w = clamp(c - r + 1.0, 0.0, 1.0);
            sum += texture(texture0, suv).rgb * w;
            wsum += w;
        }
    }
    finalColor = vec4(sum / wsum, 1.0);
}
