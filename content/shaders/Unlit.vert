#version 330
// A plain colour: the material's "_Color" times the vertex colour, no light.
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _Color;
out vec4 shade;
void main()
{
    shade = _Color * vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
