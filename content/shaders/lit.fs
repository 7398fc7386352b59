#version 330

// Lit shader, fragment stage: one directional light, ambient, distance fog, and a noise dissolve.

in vec3 fragPosition;
in vec3 fragLocal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
flat in vec4 fragTint;        // the material's colour (or the instance's)
flat in float fragDissolve;   // 0 keeps everything, 1 discards everything; below 0 switches it off

uniform sampler2D texture0;

uniform vec3 lightDirection;   // the way the light travels, normalised
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;         // distance where fog starts, distance where it is full
uniform float unlit;           // 1 for bright effects (shots, sparks) that ignore the light

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float valueNoise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

void main()
{
    if (fragDissolve >= 0.0)
    {
        float n = 0.65 * valueNoise(fragLocal * 6.0) + 0.35 * valueNoise(fragLocal * 13.0);
        if (n < fragDissolve * 1.02) discard;
    }

    vec4 base = texture(texture0, fragTexCoord) * fragTint * fragColor;
    vec3 normal = normalize(fragNormal);

    // Wrapped diffuse keeps the shadow side soft, for a toy look.
    float diffuse = clamp(dot(normal, -lightDirection) * 0.8 + 0.2, 0.0, 1.0);
    // Scaled so a fully lit face of a saturated colour stays just short of clipping.
    vec3 lit = base.rgb * (ambientColor * 0.7 + lightColor * diffuse * 0.72);
    lit = mix(lit, base.rgb, unlit);

    float distance = length(viewPosition - fragPosition);
    float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog * fog), base.a);
}
