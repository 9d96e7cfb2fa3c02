#version 330
// A bend-image strip curved sideways: each vertex moves _Bend pixels along x at the strip's middle
// height, nothing at its top and bottom (texture v runs 1 at the top to 0 at the bottom).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform float _Bend;
out vec2 uv;
out vec4 tint;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    float along = vertexTexCoord.y * 2.0 - 1.0;
    gl_Position = mvp * vec4(vertexPosition + vec3(_Bend * (1.0 - along * along), 0.0, 0.0), 1.0);
}
