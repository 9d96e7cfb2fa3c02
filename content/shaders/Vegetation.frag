#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
out vec4 finalColor;
#include "Lighting"
void main()
{
    // Clumps of leaves: a little light and dark broken over the surface.
    vec3 cell = floor(worldPosition * 9.0);
    float clump = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
    vec3 albedo = tint.rgb * (0.85 + 0.3 * clump);
    finalColor = vec4(fogged(litColor(albedo, worldNormal, worldPosition, 0.0), worldPosition), tint.a);
}
