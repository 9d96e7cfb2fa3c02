#version 330
in vec4 clipPosition;
in vec3 worldPosition;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform float _Reflectivity;
out vec4 finalColor;
#include "Lighting"
void main()
{
    vec2 uv = clipPosition.xy / clipPosition.w * 0.5 + 0.5;
    vec3 reflected = texture(_ReflectionTex, uv).rgb;
    finalColor = vec4(fogged(mix(_Color.rgb, reflected, _Reflectivity), worldPosition), 1.0);
}
