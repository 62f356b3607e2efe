// Standard vertex stage. The backend compiles it with INSTANCED for instanced draws
// (matrix per instance from the instanceTransform attribute, colour from _ColorInstance).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
in mat4 instanceTransform;
uniform vec4 _ColorInstance[1023];
uniform int _ColorInstance_Count;
#else
uniform mat4 matModel;
#endif
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _MainTex_ST; // default 1 1 0 0
#ifdef INFLATE
uniform float _HullWidth; // default 0.04
#endif
// The light and the fog's distances, as Lighting.glsl has them: what is linear over a triangle is worked out here,
// once a vertex, rather than once a pixel.
uniform vec3 lightDirection;   // direction the light travels, world space
uniform vec4 lightColor;       // colour times intensity
uniform vec4 ambientColor;
uniform vec4 fogParams;        // mode (0 off, 1 linear, 2 exp, 3 exp2), density, start, end

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec2 fragUV0;
out vec4 fragColor;
out float fragViewDepth;
out vec3 fragLight;
out float fragFogLinear;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    vec4 tint = gl_InstanceID < _ColorInstance_Count ? _ColorInstance[gl_InstanceID] : vec4(1.0);
#else
    mat4 model = matModel;
    vec4 tint = vec4(1.0);
#endif
    vec3 pos = vertexPosition;
#ifdef INFLATE
    pos += normalize(vertexNormal) * _HullWidth;
#endif
    vec4 world = model * vec4(pos, 1.0);
    fragWorldPos = world.xyz;
    fragNormal = normalize(mat3(model) * vertexNormal);
    fragUV0 = vertexTexCoord;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor * tint;
    vec4 view = matView * world;
    fragViewDepth = view.z;
    // Lambert: faces are flat or smoothly bent, so the light between vertices is their mix.
    fragLight = ambientColor.rgb + lightColor.rgb * max(dot(fragNormal, -lightDirection), 0.0);
    // Linear fog before its clamp is linear in view depth, so interpolated it is exact; the fragment clamps it.
    fragFogLinear = (fogParams.w - abs(view.z)) / max(fogParams.w - fogParams.z, 0.0001);
    gl_Position = matProjection * view;
}
