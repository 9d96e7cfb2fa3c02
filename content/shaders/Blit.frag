#version 330
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 tint = _Color == vec4(0.0) ? vec4(1.0) : _Color;
    finalColor = texture(_MainTex, uv) * tint;
}
