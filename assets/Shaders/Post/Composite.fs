#version 330
// Scene plus the blurred glow, added; the result is opaque.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D glowTexture;
uniform float glowIntensity;
out vec4 finalColor;

void main()
{
    vec3 scene = texture(texture0, fragTexCoord).rgb;
    vec3 glow = texture(glowTexture, fragTexCoord).rgb * glowIntensity;
    // Soft add: approaches white without clipping to it.
    finalColor = vec4(scene + glow * (1.0 - scene * 0.5), 1.0);
}
