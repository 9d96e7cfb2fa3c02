#version 330
// A shine sweeping over the image again and again: a band _BlinkWidth of the image's width wide,
// slanted by _Angle degrees, crossing _ScrollWidth pixels in _Speed seconds after a pause of _Delay
// seconds, on the global game time _UITime. _BlinkTex shapes the band across its width.
#pragma queue transparent
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform sampler2D _BlinkTex;
uniform float _Width;
uniform float _Height;
uniform float _BlinkWidth;
uniform float _Angle;
uniform float _Speed;
uniform float _Delay;
uniform float _ScrollWidth;
uniform float _UITime;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    float cycle = max(_Speed, 0.001) + max(_Delay, 0.0);
    float t = mod(_UITime, cycle) - max(_Delay, 0.0);
    float halfWidth = max(_BlinkWidth * _Width * 0.5, 1.0);
    float centre = -halfWidth + (t / max(_Speed, 0.001)) * (_ScrollWidth + 2.0 * halfWidth);
    float x = uv.x * _Width + (uv.y - 0.5) * _Height * tan(radians(_Angle));
    float across = (x - centre) / (2.0 * halfWidth) + 0.5;
    float shine = t < 0.0 || across < 0.0 || across > 1.0 ? 0.0 : (1.0 - abs(across * 2.0 - 1.0)) * texture(_BlinkTex, vec2(across, 0.5)).a;
    finalColor = vec4(c.rgb + shine * c.a, c.a);
}
