#version 330
// Brick.vert for the faded brick walls (Fade/Brick.frag).
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 normalMatrix;
uniform vec4 _Color;
out vec3 worldPosition;
out vec3 worldNormal;
out vec4 tint;
void main()
{
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(normalMatrix) * vertexNormal;
    tint = _Color * vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
