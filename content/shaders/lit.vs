#version 330
// One lighting shader for every instanced primitive. Each instance's matrix carries its model
// transform in the top three rows; the bottom row, always (0, 0, 0, 1) for a pose, carries the
// instance's material instead: packed colour (negative: casts no shadow), texture offset, tiling.
// Built twice: as it is for the lit pass, and with SHADOW_PASS defined for the floor shadows,
// which need nothing but where each corner lands (the rasterizer then sets up no other values).

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 viewProj;
uniform vec3 lightDir;
uniform float floorY;
#ifdef SHADOW_PASS
// Above the floor, where the shadows lie: above anything drawn flat on it.
uniform float shadowHeight;
#endif

#ifndef SHADOW_PASS
out vec3 fragNormal;
out vec2 fragUV;
// Linear light: decoded once a vertex rather than once a pixel. Flat, since an instance has
// one colour: the rasterizer then sets up two fewer things to interpolate per triangle.
flat out vec3 fragColor;
#endif

void main()
{
    // The instances go up as the host packs them, row after row: the attribute's columns are its rows.
    mat4 t = transpose(instanceTransform);
    float packedColor = t[0][3];
    mat4 model = mat4(vec4(t[0].xyz, 0.0), vec4(t[1].xyz, 0.0), vec4(t[2].xyz, 0.0), vec4(t[3].xyz, 1.0));
    vec4 world = model * vec4(vertexPosition, 1.0);

#ifdef SHADOW_PASS
    if (packedColor < 0.0) { gl_Position = vec4(0.0, 0.0, 2.0, 1.0); return; }
    // Slide the point along the sun's rays down onto the floor.
    float h = max(world.y - floorY, 0.0);
    world.xyz -= lightDir * (h / lightDir.y);
    world.y = floorY + shadowHeight;
    gl_Position = viewProj * world;
#else
    float c = packedColor < 0.0 ? -packedColor - 1.0 : packedColor;
    float r = floor(c / 65536.0);
    float g = mod(floor(c / 256.0), 256.0);
    float b = mod(c, 256.0);
    fragColor = pow(vec3(r, g, b) / 255.0, vec3(2.2));

    float s = t[3][3];
    vec2 tiling = vec2(floor(s / 4096.0), mod(s, 4096.0)) / 16.0;
    fragUV = vertexTexCoord * tiling + vec2(t[1][3], t[2][3]);

    // Inverse-transpose of a rotation and scale without shear: divide by each axis' squared scale.
    vec3 s2 = vec3(dot(t[0].xyz, t[0].xyz), dot(t[1].xyz, t[1].xyz), dot(t[2].xyz, t[2].xyz));
    fragNormal = mat3(model) * (vertexNormal / max(s2, vec3(1e-8)));
    gl_Position = viewProj * world;
#endif
}
