#version 330
// Two layers: the diffuse map tinted by "_DiffuseColor", and the detail map tinted by
// "_DetailColor" that shows towards the silhouette (a two-tone, pearl-like paint). The vertex
// colour's alpha is the paint mask: where it is 0 the vertex colour stands alone. Used for moving
// things whose paint needs its highlights per pixel. The shadow lookup is one filtered comparison
// (the sampler blends the four nearest texels), fading out towards the edge of the map.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragShadow;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 diffuseColor;
uniform vec4 detailColor;
uniform float detailStrength;
uniform float emission;
uniform float glossiness;
uniform float uvScale;
uniform int worldMapping;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform int lightCount;
uniform vec4 lightPosRange[6];
uniform vec3 lightColor[6];
uniform vec3 fogColor;
uniform float fogDensity;
uniform sampler2DShadow texture2;
uniform int shadowsOn;
out vec4 finalColor;
float sunVisibility(vec3 p)
{
    if (shadowsOn == 0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float lit = texture(texture2, p);
    vec2 e = min(p.xy, 1.0 - p.xy);
    return mix(1.0, lit, clamp(min(e.x, e.y) * 12.0, 0.0, 1.0));
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec2 uv = fragTexCoord * uvScale;
    if (worldMapping == 1)
    {
        vec3 an = abs(n);
        vec2 w = an.y > 0.7 ? fragPosition.xz : (an.x > an.z ? vec2(fragPosition.z, -fragPosition.y) : vec2(fragPosition.x, -fragPosition.y));
        uv = w * uvScale;
    }
    vec4 t0 = texture(texture0, uv);
    vec3 v = normalize(viewPos - fragPosition);
    float facing = max(dot(n, v), 0.0);
    float rim = (1.0 - facing) * (1.0 - facing);
    vec3 albedo = t0.rgb * diffuseColor.rgb;
    if (detailStrength > 0.0)
        albedo = mix(albedo, texture(texture1, uv).rgb * detailColor.rgb, clamp(rim * detailStrength, 0.0, 1.0));
    albedo = fragColor.rgb * mix(vec3(1.0), albedo, fragColor.a);

    vec3 l = -sunDir;
    float ndl = max(dot(n, l), 0.0) * sunVisibility(fragShadow);
    vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * ndl;
    for (int i = 0; i < lightCount; i++)
    {
        vec3 d = lightPosRange[i].xyz - fragPosition;
        float dist = length(d);
        float att = clamp(1.0 - dist / lightPosRange[i].w, 0.0, 1.0);
        light += lightColor[i] * (att * att) * (0.35 + 0.65 * max(dot(n, d / max(dist, 0.001)), 0.0));
    }
    vec3 color = albedo * light;
    if (glossiness > 0.0)
    {
        vec3 h = normalize(l + v);
        float specular = pow(max(dot(n, h), 0.0), mix(12.0, 110.0, glossiness)) * glossiness * ndl;
        color += sunColor * specular * 0.9 + skyAmbient * rim * glossiness * 0.35;
    }
    color += albedo * emission;
    float dist = length(viewPos - fragPosition);
    float f = 1.0 - exp(-(dist * fogDensity) * (dist * fogDensity));
    color = mix(color, fogColor, clamp(f, 0.0, 1.0));
    finalColor = vec4(color, 1.0);
}
