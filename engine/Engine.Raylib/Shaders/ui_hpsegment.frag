#version 330
// A health bar cut into segments measured in the bar's own units from its left edge, so the segments keep their
// width however much of the bar is filled; flashed towards white like the splash shader.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float HpSegmentWidth;
uniform float GapWidth;
uniform float _UISplashColorRatio;
// Bottom-left of the graphic's rectangle in window pixels (y up) and window pixels per UI unit.
uniform vec4 _RectOrigin;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float x = (gl_FragCoord.x - _RectOrigin.x) / max(_RectOrigin.z, 0.0001);
    float period = HpSegmentWidth + max(GapWidth, 0.0);
    if (GapWidth > 0.0 && mod(x, period) >= HpSegmentWidth)
    {
        discard;
    }
    finalColor = vec4(mix(c.rgb, vec3(1.0), clamp(_UISplashColorRatio, 0.0, 1.0)), c.a);
}
