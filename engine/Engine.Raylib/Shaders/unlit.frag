#version 330
// Lines and particles: texture times vertex colour times the material colour, no lighting.
in vec3 fragObjectPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _BaseColor;

out vec4 finalColor;

void main()
{
    finalColor = texture(texture0, fragTexCoord) * fragColor * _BaseColor;
}
