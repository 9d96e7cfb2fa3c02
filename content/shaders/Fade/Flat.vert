#version 330
// The built-in lit surface's vertex stage, for faded obstacles (Fade/Flat.frag).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 normalMatrix;
uniform vec4 _MainTex_ST;
out vec3 worldPosition;
out vec3 worldNormal;
out vec2 uv;
out vec4 tint;
void main()
{
    vec4 st = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = vertexTexCoord * st.xy + st.zw;
    tint = vertexColor;
    worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(normalMatrix) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
