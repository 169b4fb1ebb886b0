#version 330
// Character models: lit base colour, a flash towards white, a noise dissolve with a burning edge, an added tint.
in vec3 fragObjectPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _BaseColor;
// 0 keeps the colour, 1 is white.
uniform float _SplashColorRatio;
// 0 to 2: below half of it the noise cuts the surface away; 2 leaves nothing.
uniform float _DissolveRate;
// 0 opaque, 1 invisible.
uniform float _Transparent;
// rgb is added to the lit colour; a multiplies the alpha.
uniform vec4 _ChangeColor;
// Towards the light, view space.
uniform vec3 _LightDirection;

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

// Value noise in [0, 1).
float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z) * 0.9999;
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _BaseColor;
    float cut = _DissolveRate * 0.5;
    float n = noise(fragObjectPosition * 7.0);
    if (n < cut)
    {
        discard;
    }
    vec3 normal = normalize(fragNormal);
    float diffuse = max(dot(normal, normalize(_LightDirection)), 0.0);
    vec3 color = albedo.rgb * (0.4 + 0.6 * diffuse);
    if (cut > 0.0)
    {
        color = mix(color, vec3(1.0, 0.5, 0.1), 1.0 - smoothstep(0.0, 0.06, n - cut));
    }
    color += _ChangeColor.rgb;
    color = mix(color, vec3(1.0), clamp(_SplashColorRatio, 0.0, 1.0));
    finalColor = vec4(color, albedo.a * (1.0 - clamp(_Transparent, 0.0, 1.0)) * _ChangeColor.a);
}
