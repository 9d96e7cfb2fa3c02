#version 330
// Blended over the obstacle and what is behind it by the glow's alpha (none while switched off).
#pragma queue transparent
in vec4 shade;
out vec4 finalColor;
void main()
{
    finalColor = shade;
}
