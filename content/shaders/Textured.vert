#version 330
// "_MainTex" scaled and offset by "_MainTex_ST" (xy scale, zw offset), times "_Color", no light.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 uv;
out vec4 tint;
void main()
{
    vec4 st = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
    uv = vertexTexCoord * st.xy + st.zw;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
