#version 330
#pragma queue transparent
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, uv) * _Color * tint;
}
