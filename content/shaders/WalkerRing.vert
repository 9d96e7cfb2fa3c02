#version 330
// The walker's reach ring: uv.y runs from 0 at the centre to 1 on the rim, uv.x is the length along
// the rim in world units; both go on to the fragment stage.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
