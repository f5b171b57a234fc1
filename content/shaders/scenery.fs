#version 330
// One texture lookup and one shadow lookup a pixel. Emission is folded into the ambient term,
// where it is multiplied by the albedo as in the per-pixel shader; the highlight is hidden by the
// shadow like the sun itself. Outside the shadow map its border answers "lit".
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragShadow;
in vec4 fragAmbient;
in vec4 fragSun;
#ifdef PIXEL_LAMPS
in vec3 fragPosition;
in vec3 fragNormal;
uniform int lightCount;
uniform vec4 lightPosRange[6];
uniform vec3 lightColor[6];
#endif
uniform sampler2D texture0;
uniform vec4 diffuseColor;
uniform vec3 sunColor;
uniform vec3 fogColor;
uniform sampler2DShadow texture2;
out vec4 finalColor;
void main()
{
    vec3 albedo = texture(texture0, fragTexCoord).rgb * diffuseColor.rgb;
    albedo = fragColor.rgb * mix(vec3(1.0), albedo, fragColor.a);
    float sun = mix(1.0, texture(texture2, fragShadow.xyz), fragShadow.w);
    vec3 light = fragAmbient.rgb + fragSun.rgb * sun;
#ifdef PIXEL_LAMPS
    // Lamps reach a few metres: most pixels are out of reach of all of them and skip the rest.
    for (int i = 0; i < lightCount; i++)
    {
        vec3 d = lightPosRange[i].xyz - fragPosition;
        float d2 = dot(d, d);
        float r = lightPosRange[i].w;
        if (d2 >= r * r) continue;
        float dist = sqrt(d2);
        float att = 1.0 - dist / r;
        light += lightColor[i] * (att * att) * (0.35 + 0.65 * max(dot(fragNormal, d / max(dist, 0.001)), 0.0));
    }
#endif
    vec3 color = albedo * light + sunColor * (fragSun.a * sun);
    finalColor = vec4(mix(color, fogColor, fragAmbient.a), 1.0);
}
