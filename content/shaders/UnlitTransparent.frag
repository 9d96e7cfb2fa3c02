#version 330
// As Unlit, blended over what is behind by the colour's alpha.
#pragma queue transparent
in vec4 shade;
out vec4 finalColor;
void main()
{
    finalColor = shade;
}
