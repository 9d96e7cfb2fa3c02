#version 330
// The glow of a breakable obstacle: its mesh pushed out a little along each face, in "_LineColor",
// seen only while "_DestroyerEnabled" is 1 (a ball that can break it is being played).
layout(location = 0) in vec3 vertexPosition;
layout(location = 4) in vec3 vertexFaceNormal;
uniform mat4 mvp;
uniform vec4 _LineColor;
uniform float _DestroyerEnabled;
out vec4 shade;
void main()
{
    shade = vec4(_LineColor.rgb, _LineColor.a * clamp(_DestroyerEnabled, 0.0, 1.0));
    gl_Position = mvp * vec4(vertexPosition + vertexFaceNormal * 0.06, 1.0);
}
