#version 330
// Grass, rough and sand: see Ground.vert.
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
uniform float _StripeWidth;
uniform float _StripeStrength;
uniform float _GrainSize;
uniform float _GrainStrength;
// A cup cut in this surface: x, z of its centre, its radius, and the width of the white rim around it
// (radius 0: none). Inside the cut, below the surface, the turf turns dark.
uniform vec4 _Cup;
uniform vec4 _RimColor;
out vec4 finalColor;
#include "Lighting"

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

// Value noise: smooth between random corners, for grain that does not shimmer as a grid.
float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

void main()
{
    float shade = 1.0;
    if (_StripeWidth > 0.0)
    {
        // Soft-edged bands, as a mower leaves them.
        float band = sin(worldPosition.z / _StripeWidth * 3.14159265);
        shade += _StripeStrength * clamp(band * 3.0, -1.0, 1.0);
    }
    if (_GrainSize > 0.0)
    {
        vec2 p = worldPosition.xz / _GrainSize;
        shade += _GrainStrength * (noise(p) * 0.65 + noise(p * 3.7) * 0.35 - 0.5) * 2.0;
    }
    vec3 albedo = tint.rgb * shade;
    if (_Cup.z > 0.0)
    {
        float fromCup = distance(worldPosition.xz, _Cup.xy);
        if (fromCup < _Cup.z + _Cup.w)
        {
            if (worldPosition.y < -0.004) albedo *= 0.18;
            else albedo = mix(albedo, _RimColor.rgb, smoothstep(_Cup.z + _Cup.w, _Cup.z + _Cup.w * 0.6, fromCup));
        }
    }
    finalColor = vec4(fogged(litColor(albedo, worldNormal, worldPosition, 0.0), worldPosition), tint.a);
}
