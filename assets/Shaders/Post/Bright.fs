#version 330
// Bloom bright pass: keeps what glows (alpha holds the glow amount).
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec4 s = texture(texture0, fragTexCoord);
    finalColor = vec4(s.rgb * s.a, 1.0);
}
