#version 330
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
out vec4 finalColor;
#include "Lighting"
void main()
{
    finalColor = vec4(fogged(litColor(tint.rgb, worldNormal, worldPosition, 0.0), worldPosition), tint.a);
}
