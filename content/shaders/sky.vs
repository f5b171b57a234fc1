#version 330
// The sky: a gradient from the top colour to the horizon colour, drawn after the scenery at the
// far plane, so only the pixels nothing covers are shaded. Positions come in screen space (-1..1).
in vec3 vertexPosition;
in vec4 vertexColor;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
