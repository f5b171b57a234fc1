#version 330
// The blurred copy, laid over the scene with the layer's weight in the alpha.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, fragColor.a);
}
