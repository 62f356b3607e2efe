#version 330
// One direction of a separable 9-tap Gaussian blur (sigma about 1.75 texels); direction is one
// texel along x or y. Taps 1-2 and 3-4 on each side are each read as one filtered sample placed
// between the two texels by their weights: 5 reads for 9 taps.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 direction;
out vec4 finalColor;

void main()
{
    const float w0 = 0.227027, w12 = 0.3162162, w34 = 0.0702703;
    const float o12 = 1.3846154, o34 = 3.2307692;
    vec3 sum = texture(texture0, fragTexCoord).rgb * w0;
    sum += (texture(texture0, fragTexCoord + direction * o12).rgb + texture(texture0, fragTexCoord - direction * o12).rgb) * w12;
    sum += (texture(texture0, fragTexCoord + direction * o34).rgb + texture(texture0, fragTexCoord - direction * o34).rgb) * w34;
    finalColor = vec4(sum, 1.0);
}
