#version 330
in vec4 clipPosition;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform float _Reflectivity;
out vec4 finalColor;
void main()
{
    vec2 uv = clipPosition.xy / clipPosition.w * 0.5 + 0.5;
    vec3 reflected = texture(_ReflectionTex, uv).rgb;
    finalColor = vec4(mix(_Color.rgb, reflected, _Reflectivity), 1.0);
}
