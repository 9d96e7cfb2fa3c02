#version 330
// The mesh's vertex colours as they are, lit by the scene's light through the mesh's own normals.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 normalMatrix;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
out vec4 shade;
void main()
{
    vec3 n = normalize(mat3(normalMatrix) * vertexNormal);
    vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
    shade = vec4(vertexColor.rgb * light, vertexColor.a);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
