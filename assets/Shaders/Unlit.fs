// Flat colour (texture times "_BaseColor" times vertex or instance colour) with emission and fog.
#include "Include/Lighting.glsl"
uniform sampler2D _MainTex;
uniform vec4 _BaseColor; // default 1 1 1 1
uniform vec4 _EmissionColor; // default 0 0 0 0

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * _BaseColor * fragColor;
    finish(albedo.rgb, albedo.a, _EmissionColor.rgb * fragColor.rgb);
}
