#version 330
// The aim guideline's dashes: u runs in world units along the line, so "_DistanceScale" sets how
// many dashes fit in one unit; the gradient fades the ends.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform float _DistanceScale;
out vec2 uv;
out vec4 tint;
void main()
{
    float scale = _DistanceScale == 0.0 ? 1.0 : _DistanceScale;
    uv = vec2(vertexTexCoord.x * scale, vertexTexCoord.y);
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
