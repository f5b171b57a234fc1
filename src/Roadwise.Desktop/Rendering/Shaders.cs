namespace Roadwise.Desktop.Rendering;

/// <summary>GLSL sources of the renderer (OpenGL 3.3 core, as raylib's desktop back end uses).</summary>
internal static class Shaders
{
    public const int MaxPointLights = 6;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            // The sun's view is orthographic, so its coordinates interpolate exactly across a face.
            vec4 lc = lightVP * vec4(fragPosition + fragNormal * 0.1, 1.0);
            fragShadow = lc.xyz * 0.5 + 0.5;
            fragShadow.z -= 0.0006 + 0.0015 * (1.0 - max(dot(fragNormal, -sunDir), 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The shadow lookup shared by both lit shaders: one filtered depth comparison (the sampler
    // blends the four nearest texels), fading out towards the edge of the map instead of ending in
    // a line.
    private const string SunVisibility = """
        float sunVisibility(vec3 p)
        {
            if (shadowsOn == 0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit = texture(texture2, p);
            vec2 e = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(e.x, e.y) * 12.0, 0.0, 1.0));
        }
        """;

    // Two layers: the diffuse map tinted by "_DiffuseColor", and the detail map tinted by
    // "_DetailColor" that shows towards the silhouette (a two-tone, pearl-like paint). The vertex
    // colour's alpha is the paint mask: where it is 0 the vertex colour stands alone. Used for the
    // moving things (the car's paint needs its highlights per pixel).
    public const string LitFragment = """
        #version 330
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
        """ + SunVisibility + """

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
        """;

    // The static scenery covers most of the screen, so it is lit per vertex: ambient, sun,
    // highlight, fog and the texture coordinates are worked out at
    // the corners of each face (flat faces, so little is lost), and few values are handed on, since
    // a software renderer pays for each one at every pixel. A pixel does one texture lookup and one
    // shadow lookup. (Materials with a second layer, whose weight changes across a face, are drawn
    // with the per-pixel shader.) The nearby lamps are added per vertex, or per pixel where the quality asks for
    // it (PIXEL_LAMPS: pools of light on big flat faces such as the road).
    public const string SceneryVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;  // merged scenery: its own highlight and glow
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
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
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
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
        """;

    // Emission is folded into the ambient term, where it is multiplied by the albedo as in the
    // per-pixel shader; the highlight is hidden by the shadow like the sun itself.
    public const string SceneryFragment = """
        #version 330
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
        """;

    /// <summary>A shader source with a switch defined after its version line.</summary>
    public static string WithDefine(string source, string name)
    {
        int end = source.IndexOf('\n');
        return source[..(end + 1)] + "#define " + name + "\n" + source[(end + 1)..];
    }

    // The sky: a gradient from the top colour to the horizon colour, drawn after the scenery at the
    // far plane, so only the pixels nothing covers are shaded. Positions come in screen space
    // (-1..1), which also keeps it out of the camera's transforms.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Depth-only drawing of shadow casters.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The screen-quad vertex shader of the post effects (what raylib's default one does).</summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Depth of field as a gather: each pixel that is out of focus averages a disc of neighbours
    // whose size follows its distance from the focal plane. A neighbour counts only if its own blur
    // reaches this pixel, and one behind this pixel never blurs more than this pixel does, so sharp
    // things keep their edges.
    public const string DepthOfFieldFragment = """
        #version 330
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
                const int TAPS = 14;
                const float GOLDEN = 2.39996323;
                for (int i = 1; i <= TAPS; i++)
                {
                    float r = sqrt(float(i) / float(TAPS)) * c0;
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
        """;
}
