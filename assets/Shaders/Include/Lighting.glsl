// Shared fragment inputs and the light, fog and glow output. The backend sets the lower-case
// uniforms from the scene's light and render settings (the light's own in StandardVertex.glsl);
// TRANSPARENT is defined for materials in the transparent queue.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec2 fragUV0;
in vec4 fragColor;
in float fragViewDepth;
in vec3 fragLight;       // ambient plus the light's lambert term, from the vertex stage
in float fragFogLinear;  // the linear fog's factor before its clamp, from the vertex stage

out vec4 finalColor;

uniform vec4 fogColor;
uniform vec4 fogParams;        // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end

// 1 = clear, 0 = all fog.
float fogFactor()
{
    int mode = int(fogParams.x + 0.5);
    if (mode == 1) return clamp(fragFogLinear, 0.0, 1.0);
    float d = abs(fragViewDepth);
    if (mode == 2) return clamp(exp(-fogParams.y * d), 0.0, 1.0);
    if (mode == 3) { float k = fogParams.y * d; return clamp(exp(-k * k), 0.0, 1.0); }
    return 1.0;
}

vec3 lambert(vec3 albedo)
{
    return albedo * fragLight;
}

// Writes the colour; alpha carries the glow amount (emission strength) for the bloom pass,
// or coverage for transparent materials (which then glow by their opacity).
void finish(vec3 color, float alpha, vec3 emission)
{
    float f = fogFactor();
    vec3 c = mix(fogColor.rgb, color + emission, f);
#ifdef TRANSPARENT
    finalColor = vec4(c, alpha);
#else
    float glow = clamp(max(max(emission.r, emission.g), emission.b), 0.0, 1.0) * f;
    finalColor = vec4(c, glow);
#endif
}
