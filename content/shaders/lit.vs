#version 330
// The per-pixel lit shader for moving things; the sun's view is orthographic, so its coordinates
// interpolate exactly across a face and are worked out here.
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
