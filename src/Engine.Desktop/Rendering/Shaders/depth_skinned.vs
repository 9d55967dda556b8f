#version 330
// Shadow casters whose vertices follow bones, seen from the light (see lit_skinned.vs for the inputs).
in vec3 vertexPosition;
in vec2 vertexTexCoord2;

const int MAX_SKIN_MATRICES = 32;

uniform mat4 mvp;
uniform vec4 skinColumns[3 * MAX_SKIN_MATRICES];

void main()
{
    int m = clamp(int(vertexTexCoord2.x + 0.5), 0, MAX_SKIN_MATRICES - 1);
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 position = vec3(dot(skinColumns[3 * m], p), dot(skinColumns[3 * m + 1], p), dot(skinColumns[3 * m + 2], p));
    gl_Position = mvp * vec4(position, 1.0);
}
