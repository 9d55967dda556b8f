#version 330
// The capture pass publishes an eighth-size copy of the camera image as _ScreenTexture. Sampling it at this
// fragment's screen position with a small tent blur, then lightening and tinting it, gives frosted glass.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _ScreenTexture;
uniform vec2 screenSize;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec2 uv = gl_FragCoord.xy / max(screenSize, vec2(1.0));
    vec2 texel = 1.0 / vec2(textureSize(_ScreenTexture, 0));
    vec3 sum = vec3(0.0);
    float weight = 0.0;
    for (int y = -2; y <= 2; y++)
    {
        for (int x = -2; x <= 2; x++)
        {
            float w = (3.0 - abs(float(x))) * (3.0 - abs(float(y)));
            sum += texture(_ScreenTexture, uv + vec2(float(x), float(y)) * texel * 1.5).rgb * w;
            weight += w;
        }
    }
    vec3 blurred = sum / weight;
    vec3 frosted = mix(blurred, vec3(1.0), 0.25) * colDiffuse.rgb * fragColor.rgb;
    finalColor = vec4(frosted, colDiffuse.a * fragColor.a);
}
