#version 330
// The built-in lit surface blended over what lies behind by "_Alpha", for an obstacle faded out of
// the ball's way.
#pragma queue transparent
in vec3 worldPosition;
in vec3 worldNormal;
in vec2 uv;
in vec4 tint;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Glossiness;
uniform float _Alpha;
out vec4 finalColor;
#include "Lighting"
void main()
{
    vec4 albedo = _Color * tint * texture(_MainTex, uv);
    finalColor = vec4(fogged(litColor(albedo.rgb, worldNormal, worldPosition, _Glossiness), worldPosition), albedo.a * _Alpha);
}
