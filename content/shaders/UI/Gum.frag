#version 330
// The ball widget's rubber band and club button: "_MainTex" times the vertex colour, warmed from
// white toward "_PullColor" as "_GradientValue" (the pull's power, 0..1) grows, and faded by
// "_ZoomFade" (0..1, from the camera's zoom): 0 leaves its opacity, 1 takes it all away.
in vec2 uv;
in vec4 tint;
uniform sampler2D _MainTex;
uniform float _GradientValue;
uniform float _ZoomFade;
uniform vec4 _PullColor;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    vec3 warm = mix(c.rgb, c.rgb * _PullColor.rgb, clamp(_GradientValue, 0.0, 1.0));
    finalColor = vec4(warm, c.a * (1.0 - clamp(_ZoomFade, 0.0, 1.0)));
}
