#version 330
// Vegetation.frag blended over what lies behind by "_Alpha", for leaves faded out of the ball's way.
#pragma queue transparent
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
uniform float _Alpha;
out vec4 finalColor;
#include "Lighting"
void main()
{
    // Clumps of leaves: soft light and dark patches over the surface.
    vec3 p = worldPosition * 6.0;
    float clump = sin(p.x + 1.7 * sin(p.y * 0.8)) * sin(p.z * 1.1 + p.y * 0.6 + 1.3 * sin(p.x * 0.7));
    vec3 albedo = tint.rgb * (1.0 + 0.12 * clump);
    finalColor = vec4(fogged(litColor(albedo, worldNormal, worldPosition, 0.0), worldPosition), tint.a * _Alpha);
}
