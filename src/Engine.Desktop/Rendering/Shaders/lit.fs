#version 330
// One directional light with a filtered shadow map, plus ambient light. A normal that points away from the
// viewer is turned round, so thin surfaces and meshes of either winding are lit on the side one sees.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec4 fragShadowPosition;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;   // the way the light travels, world space
uniform vec3 lightColor;       // colour times intensity
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform sampler2D shadowMap;
uniform int shadowsEnabled;
uniform int receiveShadows;
uniform float shadowStrength;
uniform float shadowTexel;     // 1 / shadow-map size

out vec4 finalColor;

float visibility(vec3 normal)
{
    if (shadowsEnabled == 0 || receiveShadows == 0) return 1.0;
    vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
    if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(normal, -lightDirection), 0.0, 1.0);
    float bias = 0.0015 + 0.004 * slope;
    // Four taps on a rotated grid soften the edge about as much as a 3 × 3 box at under half the cost:
    // a software renderer pays for every lookup of every lit fragment.
    float lit = 0.0;
    lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.75, -0.25) * shadowTexel).r ? 0.0 : 1.0;
    lit += p.z - bias > texture(shadowMap, p.xy + vec2(0.25, -0.75) * shadowTexel).r ? 0.0 : 1.0;
    lit += p.z - bias > texture(shadowMap, p.xy + vec2(0.75, 0.25) * shadowTexel).r ? 0.0 : 1.0;
    lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.25, 0.75) * shadowTexel).r ? 0.0 : 1.0;
    return mix(1.0, lit * 0.25, shadowStrength);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 normal = normalize(fragNormal);
    // Only clearly back-facing normals: at a silhouette the interpolated normal grazes the view either way.
    if (dot(normal, normalize(viewPosition - fragPosition)) < -0.3) normal = -normal;
    float direct = max(dot(normal, -lightDirection), 0.0);
    if (direct > 0.0) direct *= visibility(normal);
    vec3 color = base.rgb * (ambientColor + lightColor * direct);
    finalColor = vec4(color, base.a);
}
