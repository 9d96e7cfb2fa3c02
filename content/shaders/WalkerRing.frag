#version 330
// A soft fill that thickens toward the rim and a dashed rim band. "_Radius" sets the dash length
// from the full circle's length, so a ring of any size shows the same number of dashes.
#pragma queue transparent
in vec2 uv;
uniform vec4 _Color;
uniform float _Radius;
out vec4 finalColor;
void main()
{
    float circle = 6.2831853 * max(_Radius, 0.001);
    // Inside a fan triangle uv.x grows with uv.y from the centre: their ratio is the rim length.
    float along = uv.x / max(uv.y, 0.001);
    float dash = step(0.45, fract(along / circle * 40.0));
    float rim = smoothstep(0.86, 0.95, uv.y);
    float fill = mix(0.18, 0.4, uv.y * uv.y);
    float alpha = mix(fill, dash * 0.95, rim);
    finalColor = vec4(_Color.rgb, _Color.a * alpha);
}
