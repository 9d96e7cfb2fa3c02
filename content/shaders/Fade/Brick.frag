#version 330
// Brick.frag blended over what lies behind by "_Alpha", for a wall faded out of the ball's way.
#pragma queue transparent
in vec3 worldPosition;
in vec3 worldNormal;
in vec4 tint;
uniform vec4 _BrickSize;
uniform vec4 _MortarColor;
uniform float _Alpha;
out vec4 finalColor;
#include "Lighting"
void main()
{
    vec3 n = normalize(worldNormal);
    vec2 size = _BrickSize.xy == vec2(0.0) ? vec2(0.24, 0.08) : _BrickSize.xy;
    // Lay the bricks along the face: across it horizontally, up it vertically; a top face shows
    // the bricks' tops, laid along the wall's longer side.
    vec2 p;
    if (abs(n.y) > 0.7) p = abs(n.x) > abs(n.z) ? worldPosition.zx : worldPosition.xz;
    else p = vec2(abs(n.x) > abs(n.z) ? worldPosition.z : worldPosition.x, worldPosition.y);
    p /= size;
    float row = floor(p.y);
    p.x += mod(row, 2.0) * 0.5;
    vec2 cell = floor(p);
    vec2 f = fract(p) - 0.5;
    // Distance to the brick's edge in brick units, and the joint's half-width.
    vec2 edge = 0.5 - abs(f);
    float joint = 0.06;
    float inMortar = 1.0 - smoothstep(joint * 0.6, joint, min(edge.x * size.x / size.y, edge.y));
    float tone = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
    vec3 brick = tint.rgb * (0.86 + 0.22 * tone);
    vec3 albedo = mix(brick, _MortarColor.rgb, inMortar);
    // The bevel: near a joint the surface turns toward it.
    vec2 bevel = sign(f) * (1.0 - smoothstep(joint, joint * 2.5, edge)) * 0.5;
    vec3 tangentU = abs(n.y) > 0.7 ? vec3(1.0, 0.0, 0.0) : normalize(vec3(abs(n.x) > abs(n.z) ? 0.0 : 1.0, 0.0, abs(n.x) > abs(n.z) ? 1.0 : 0.0));
    vec3 tangentV = abs(n.y) > 0.7 ? vec3(0.0, 0.0, 1.0) : vec3(0.0, 1.0, 0.0);
    vec3 bent = normalize(n + (tangentU * bevel.x + tangentV * bevel.y) * (1.0 - inMortar));
    finalColor = vec4(fogged(litColor(albedo, bent, worldPosition, 0.0), worldPosition), tint.a * _Alpha);
}
