#version 330
// Warm sun from one side plus a cool sky from above, in linear light; procedural textures.
// The alpha written is how much a floor shadow darkens this pixel (see the shadow pass).
// With SHADOW_PASS defined, the floor shadows' shader: it writes zero, clearing that alpha.

#ifdef SHADOW_PASS
out vec4 finalColor;

void main()
{
    finalColor = vec4(0.0);
}
#else

in vec3 fragNormal;
in vec2 fragUV;
flat in vec3 fragColor;

uniform int textureKind;
uniform vec3 lightDir;
uniform vec3 sunColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform float shadowStrength;

out vec4 finalColor;

void main()
{
    // The colour arrives in linear light; so does each texture's shading factor k, already
    // raised to 2.2: (c k)^2.2 = c^2.2 k^2.2, so the picture is the same with one power fewer.
    vec2 uv = fragUV;
    float k = 1.0;
    if (textureKind == 1)        // stripes
        k = fract((uv.x + uv.y) * 4.0) < 0.5 ? 1.0 : pow(0.74, 2.2);
    else if (textureKind == 2)   // checker
        k = mod(floor(uv.x * 8.0) + floor(uv.y * 8.0), 2.0) < 0.5 ? 1.0 : pow(0.84, 2.2);
    else if (textureKind == 3)   // wood: grain and plank seams
    {
        float grain = sin(uv.y * 55.0 + sin(uv.x * 7.0) * 2.5) * 0.5 + 0.5;
        k = fract(uv.y * 4.0) < 0.05 ? pow(0.66, 2.2) : pow(0.86 + 0.16 * grain, 2.2);
    }
    else if (textureKind == 4)   // belt: ribs across the running direction
        k = fract(uv.x * 10.0) < 0.2 ? pow(1.6, 2.2) : 1.0;

    vec3 albedo = min(fragColor * k, vec3(1.0));
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float sun = max(dot(n, lightDir), 0.0);
    vec3 sky = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 lit = albedo * (sunColor * sun + sky);
    finalColor = vec4(pow(lit, vec3(1.0 / 2.2)), shadowStrength);
}
#endif
