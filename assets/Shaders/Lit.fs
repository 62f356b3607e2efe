// Lit opaque surface: lambert from the directional light plus ambient, emission and fog.
// Works instanced: the per-instance colour ("_ColorInstance") tints both albedo and emission.
#include "Include/Lighting.glsl"
uniform sampler2D _MainTex;
uniform vec4 _BaseColor; // default 1 1 1 1
uniform vec4 _EmissionColor; // default 0 0 0 0

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _BaseColor * fragColor;
    finish(lambert(albedo.rgb), albedo.a, _EmissionColor.rgb * fragColor.rgb);
}
