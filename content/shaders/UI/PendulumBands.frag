#version 330
// The pendulum's fan of accuracy bands around the arrow's pivot at the bottom centre of the image:
// the arrow's offset 0..1 is its angle over _MaxAngle degrees; up to _YellowThreshold the inner
// band, up to _OrangeThreshold the middle one, then the outer one; _PerfectArea wide at the centre
// the perfect zone. _Aspect is the image's width over its height; the fan fills radii _Inner..1.
#pragma queue transparent
in vec2 uv;
in vec4 tint;
uniform float _YellowThreshold;
uniform float _OrangeThreshold;
uniform float _PerfectArea;
uniform float _MaxAngle;
uniform float _Aspect;
uniform float _Inner;
out vec4 finalColor;
void main()
{
    vec2 p = vec2((uv.x - 0.5) * _Aspect, uv.y);
    float radius = length(p);
    float offset = abs(degrees(atan(p.x, max(p.y, 1e-4)))) / max(_MaxAngle, 1.0);
    if (radius > 1.0 || radius < _Inner || offset > 1.0) discard;
    vec3 colour = offset <= _PerfectArea * 0.5 ? vec3(1.0, 1.0, 1.0)
        : offset < _YellowThreshold ? vec3(0.30, 0.80, 0.35)
        : offset < _OrangeThreshold ? vec3(1.00, 0.84, 0.20)
        : vec3(0.93, 0.36, 0.22);
    float edge = smoothstep(1.0, 0.97, radius) * smoothstep(_Inner, _Inner + 0.03, radius);
    finalColor = vec4(colour, edge) * tint;
}
