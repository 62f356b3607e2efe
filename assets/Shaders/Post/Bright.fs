#version 330
// Bloom bright pass into a target a quarter of the scene's size: each texel is the mean of what
// glows (rgb × alpha, alpha holds the glow amount) over its 4×4 block of scene pixels. The texels
// are read one by one, because a filtered tap would average colour and glow amount separately and
// lose half the glow along the edges of emitters.
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    ivec2 last = textureSize(texture0, 0) - 1;
    ivec2 base = ivec2(gl_FragCoord.xy) * 4;
    vec3 sum = vec3(0.0);
    for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            vec4 s = texelFetch(texture0, min(base + ivec2(x, y), last), 0);
            sum += s.rgb * s.a;
        }
    finalColor = vec4(sum * (1.0 / 16.0), 1.0);
}
