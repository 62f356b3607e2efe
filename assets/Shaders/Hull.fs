// Glowing shell drawn over instanced cubes: instance colour times "_BaseColor", unlit.
// queue transparent
#include "Include/Lighting.glsl"
uniform vec4 _BaseColor; // default 1 1 1 0.35

void main()
{
    vec4 c = _BaseColor * fragColor;
    finish(vec3(0.0), c.a, c.rgb);
}
