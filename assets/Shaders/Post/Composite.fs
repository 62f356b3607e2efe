#version 330
// Scene plus the blurred glow, added; the result is opaque.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D glowTexture;
uniform float glowIntensity;
uniform vec4 tint; // a plain colour over the whole frame, mixed in by its alpha (0: none)
out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragTexCoord).rgb;
    vec3 glow = texture(glowTexture, fragTexCoord).rgb * glowIntensity;
    // Soft add: approaches white without clipping to it.
    vec3 lit = scene + glow * (1.0 - scene * 0.5);
    // Clamped first, as the frame held it before a quad of the tint was blended over it.
    finalColor = vec4(mix(clamp(lit, 0.0, 1.0), tint.rgb, tint.a), 1.0);
}
