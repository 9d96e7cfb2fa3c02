#version 330
// Leaves and grass: lit like a plain surface, leaning with the global "_WindForce" (the match's wind,
// eased) by "_Sway" per unit of height above the object's lowest point, so roots stay put.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 normalMatrix;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec4 _Color;
uniform vec4 _WindForce;
uniform float _Sway;
out vec4 shade;
void main()
{
    vec3 n = normalize(mat3(normalMatrix) * vertexNormal);
    vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
    shade = vec4(_Color.rgb * vertexColor.rgb * light, _Color.a * vertexColor.a);
    float height = max(vertexPosition.y + 0.5, 0.0);
    vec3 lean = vec3(_WindForce.x, 0.0, _WindForce.z) * _Sway * height * height;
    gl_Position = mvp * vec4(vertexPosition + lean, 1.0);
}
