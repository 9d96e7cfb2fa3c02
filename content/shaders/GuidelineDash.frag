#version 330
// Four dashes to one unit of u, each 55 % of its period; the gaps between are left out.
#pragma queue transparent
in vec2 uv;
in vec4 tint;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    if (fract(uv.x * 4.0) > 0.55) discard;
    finalColor = _Color * tint;
}
