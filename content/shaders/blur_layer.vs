#version 330
// A full-screen layer of a blurred copy of the scene. Positions come in screen space (-1..1) with
// the layer's window depth in z, so the depth test keeps the layer to the pixels whose scene lies
// beyond it (or, tested the other way, in front of it); nothing is written to depth.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = vec4(vertexPosition.xy, vertexPosition.z * 2.0 - 1.0, 1.0);
}
