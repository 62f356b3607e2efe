#include "Include/StandardVertex.glsl"
