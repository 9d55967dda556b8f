#version 330
// Unlit surfaces whose vertices follow bones (see lit_skinned.vs for the inputs).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec2 vertexTexCoord2;

const int MAX_SKIN_MATRICES = 32;
const int MAX_PARTS = 64;

uniform mat4 mvp;
uniform vec4 skinColumns[3 * MAX_SKIN_MATRICES];
uniform vec4 partColors[MAX_PARTS];

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    int m = clamp(int(vertexTexCoord2.x + 0.5), 0, MAX_SKIN_MATRICES - 1);
    int part = clamp(int(vertexTexCoord2.y + 0.5), 0, MAX_PARTS - 1);
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 position = vec3(dot(skinColumns[3 * m], p), dot(skinColumns[3 * m + 1], p), dot(skinColumns[3 * m + 2], p));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * partColors[part];
    gl_Position = mvp * vec4(position, 1.0);
}
