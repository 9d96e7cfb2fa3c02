#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
uniform vec4 _DistCol;
uniform float _DistMul;
uniform float _DistSub;
uniform float _Time01;
uniform float _SimpleTime;
uniform float _Shimmer;
out vec4 finalColor;
#include "Lighting"
void main()
{
    float wave = sin((worldPosition.x + worldPosition.z) * 6.0 + _Time01 * 6.2831853)
        * sin(worldPosition.x * 2.3 - _SimpleTime * 6.2831853);
    vec3 albedo = tint.rgb * (1.0 + _Shimmer * wave);
    vec3 lit = litColor(albedo, worldNormal, worldPosition, 0.2);
    float air = clamp(distance(worldPosition, cameraPosition) * _DistMul - _DistSub, 0.0, 1.0);
    finalColor = vec4(fogged(mix(lit, _DistCol.rgb, air * _DistCol.a), worldPosition), tint.a);
}
