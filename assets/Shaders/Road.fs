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
    // Across the road (uv.x 0..1 over the full width): the raised edges glow at full strength,
    // two thin lane lines a little less, the surface between them softly.
    float u = fragUV0.x;
    float edge = smoothstep(0.10, 0.05, u) + smoothstep(0.90, 0.95, u);
    float lane = smoothstep(0.012, 0.004, min(abs(u - 1.0 / 3.0), abs(u - 2.0 / 3.0))) * 0.7;
    float strength = max(0.3, max(edge, lane));
    vec3 emission = band < _EmissionColors_Count ? _EmissionColors[band].rgb * tex.rgb * strength : vec3(0.0);
    finish(lambert(albedo.rgb), albedo.a, emission);
}
