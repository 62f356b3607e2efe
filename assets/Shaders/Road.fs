// Road block: lit surface whose glow comes from 64 emission bands spread evenly along the
// block's V texture coordinate (entry 0 at the block entry, uv.y = 0).
#include "Include/Lighting.glsl"
uniform sampler2D _MainTex;
uniform vec4 _BaseColor; // default 1 1 1 1
uniform vec4 _EmissionColors[64];
uniform int _EmissionColors_Count;

void main()
{
    vec4 tex = texture(_MainTex, fragTexCoord);
    vec4 albedo = tex * _BaseColor * fragColor;
    int band = clamp(int(floor(fragUV0.y * 64.0)), 0, 63);
    vec3 emission = band < _EmissionColors_Count ? _EmissionColors[band].rgb * tex.rgb : vec3(0.0);
    finish(lambert(albedo.rgb), albedo.a, emission);
}
