#version 330
in vec4 shade;
out vec4 finalColor;
void main()
{
    finalColor = shade;
}
