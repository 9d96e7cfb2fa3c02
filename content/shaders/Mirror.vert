#version 330
// A flat mirror: the reflection drawn for the camera looking at it ("_ReflectionTex", a picture
// of the whole screen as the mirrored camera sees it) is read where this fragment lands on screen,
// and laid over the surface's own colour by "_Reflectivity".
layout(location = 0) in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
out vec4 clipPosition;
out vec3 worldPosition;
void main()
{
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    clipPosition = gl_Position;
}
