#version 330
// Lit surfaces whose vertices follow bones: the draw carries one matrix per bone (mesh space to world space, as
// the first three columns of a row-vector matrix), the first extra texture coordinate of a vertex names the
// matrix that places it, the second the part whose colour tints it. The mesh itself stays in its bind pose on
// the GPU, so nothing is uploaded per frame but these uniforms.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;

const int MAX_SKIN_MATRICES = 32;
const int MAX_PARTS = 64;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightViewProjection;
uniform vec4 skinColumns[3 * MAX_SKIN_MATRICES];
uniform vec4 partColors[MAX_PARTS];

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec4 fragShadowPosition;

vec3 place(vec4 p, int m)
{
    return vec3(dot(skinColumns[3 * m], p), dot(skinColumns[3 * m + 1], p), dot(skinColumns[3 * m + 2], p));
}

void main()
{
    int m = clamp(int(vertexTexCoord2.x + 0.5), 0, MAX_SKIN_MATRICES - 1);
    int part = clamp(int(vertexTexCoord2.y + 0.5), 0, MAX_PARTS - 1);
    vec3 position = place(vec4(vertexPosition, 1.0), m);
    vec3 normal = normalize(place(vec4(vertexNormal, 0.0), m));
    vec4 world = matModel * vec4(position, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * partColors[part];
    fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
    fragShadowPosition = lightViewProjection * world;
    gl_Position = mvp * vec4(position, 1.0);
}
