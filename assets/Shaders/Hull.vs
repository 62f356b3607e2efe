// The standard vertex stage pushed out along the normal by "_HullWidth".
#define INFLATE
#include "Include/StandardVertex.glsl"
