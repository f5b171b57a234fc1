#version 330
// The static scenery covers most of the screen, so it is lit per vertex: ambient, sun,
// highlight, fog and the texture coordinates are worked out at the corners of each face (flat
// faces, so little is lost), and few values are handed on, since a software renderer pays for each
// one at every pixel. Merged scenery brings its own highlight and glow in vertexTexCoord2. The
// nearby lamps are added per vertex, or per pixel with PIXEL_LAMPS (pools of light on big flat
// faces such as the road). Materials with a second layer are drawn with the lit shader.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;  // merged scenery: its own highlight and glow
uniform mat4 mvp;
uniform mat4 lightVP;
uniform float uvScale;
uniform int worldMapping;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform float glossiness;
uniform float detailStrength;
uniform float emission;
uniform float fogDensity;
uniform int lightCount;
uniform vec4 lightPosRange[6];
uniform vec3 lightColor[6];
uniform int shadowsOn;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragShadow;     // position in the shadow map, how much the map counts here
out vec4 fragAmbient;    // light that is not the sun's, fog amount
out vec4 fragSun;        // sun light, highlight strength
#ifdef PIXEL_LAMPS
out vec3 fragPosition;
out vec3 fragNormal;
#endif
void main()
{
    // What this shader draws is already placed in the world with unit normals (merged scenery,
    // this frame's batches of moving things), and a software renderer shades every corner on the
    // game's own thread: no model matrix.
    vec3 p = vertexPosition;
    vec3 n = vertexNormal;
    fragColor = vertexColor;
    vec2 uv = vertexTexCoord * uvScale;
    if (worldMapping == 1)
    {
        vec3 an = abs(n);
        vec2 w = an.y > 0.7 ? p.xz : (an.x > an.z ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
        uv = w * uvScale;
    }
    vec3 l = -sunDir;
    float ndl = max(dot(n, l), 0.0);
    vec3 v = normalize(viewPos - p);
    float facing = max(dot(n, v), 0.0);
    float rim = (1.0 - facing) * (1.0 - facing);
    fragTexCoord = uv;
    float gloss = glossiness + vertexTexCoord2.x;
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + vec3(emission + vertexTexCoord2.y);
    float specular = 0.0;
    if (gloss > 0.0)
    {
        vec3 h = normalize(l + v);
        specular = pow(max(dot(n, h), 0.0), mix(12.0, 110.0, gloss)) * gloss * ndl * 0.9;
        ambient += skyAmbient * rim * gloss * 0.35;
    }
#ifdef PIXEL_LAMPS
    fragPosition = p;
    fragNormal = n;
#else
    for (int i = 0; i < lightCount; i++)
    {
        vec3 d = lightPosRange[i].xyz - p;
        float dist = length(d);
        float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
        ambient += lightColor[i] * (att * att) * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.001)), 0.0));
    }
#endif
    float dist = length(viewPos - p);
    fragAmbient = vec4(ambient, clamp(1.0 - exp(-(dist * fogDensity) * (dist * fogDensity)), 0.0, 1.0));
    fragSun = vec4(sunColor * ndl, specular);
    vec4 lc = lightVP * vec4(p + n * 0.1, 1.0);
    vec3 sp = lc.xyz * 0.5 + 0.5;
    sp.z -= 0.0006 + 0.0015 * (1.0 - ndl);
    // Fade out towards the edge of the map instead of ending in a line; outside it the
    // sampler's border answers "lit".
    vec2 e = min(sp.xy, 1.0 - sp.xy);
    fragShadow = vec4(sp, shadowsOn == 1 ? clamp(min(e.x, e.y) * 12.0, 0.0, 1.0) : 0.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
