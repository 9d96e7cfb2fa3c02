#version 330
// Vegetation.vert for faded leaves (Fade/Vegetation.frag).
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 normalMatrix;
uniform vec4 _Color;
uniform vec4 _WindForce;
uniform float _Sway;
out vec3 worldPosition;
out vec3 worldNormal;
out vec4 tint;
void main()
{
    tint = _Color * vertexColor;
    worldNormal = mat3(normalMatrix) * vertexNormal;
    float height = max(vertexPosition.y + 0.5, 0.0);
    vec3 lean = vec3(_WindForce.x, 0.0, _WindForce.z) * _Sway * height * height;
    worldPosition = (matModel * vec4(vertexPosition + lean, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition + lean, 1.0);
}
