#version 330
// "_MainTex" times the vertex colour (which carries the graphic's, the material's and the tint's
// colours). "_GrayScale" (0..1) turns the result toward its grey, tinted by "_GrayColorMap".
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform float _GrayScale;
uniform vec4 _GrayColorMap;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c.rgb, luminance * _GrayColorMap.rgb, clamp(_GrayScale, 0.0, 1.0)), c.a);
}
