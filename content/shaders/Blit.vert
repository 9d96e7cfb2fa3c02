#version 330
// A full-screen pass: "_MainTex" over the whole target, tinted by "_Color" (white when unset).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
