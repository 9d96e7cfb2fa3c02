#version 330
// A shine sweeping over the image once: like UI/Blink, but on _TimeF, the seconds since the effect
// was enabled, so the band crosses after _Delay seconds and then stays away.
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
uniform float _TimeF;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    float t = _TimeF - _Delay;
    float halfWidth = max(_BlinkWidth * _Width * 0.5, 1.0);
    float centre = -halfWidth + (t / max(_Speed, 0.001)) * (_ScrollWidth + 2.0 * halfWidth);
    float x = uv.x * _Width + (uv.y - 0.5) * _Height * tan(radians(_Angle));
    float across = (x - centre) / (2.0 * halfWidth) + 0.5;
    float shine = t < 0.0 || t > _Speed || across < 0.0 || across > 1.0 ? 0.0 : (1.0 - abs(across * 2.0 - 1.0)) * texture(_BlinkTex, vec2(across, 0.5)).a;
    finalColor = vec4(c.rgb + shine * c.a, c.a);
}
