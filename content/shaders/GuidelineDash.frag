#version 330
// Every dash is the first 55 % of one unit of u; the gaps between are left out.
#pragma queue transparent
in vec2 uv;
in vec4 tint;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    if (fract(uv.x) > 0.55) discard;
    finalColor = _Color * tint;
}
