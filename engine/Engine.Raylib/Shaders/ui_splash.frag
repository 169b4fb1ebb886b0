#version 330
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// 0 keeps the colour, 1 is white.
uniform float _UISplashColorRatio;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(mix(c.rgb, vec3(1.0), clamp(_UISplashColorRatio, 0.0, 1.0)), c.a);
}
