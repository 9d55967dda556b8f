#version 330
// Shows the eighth-size copy of the camera image that lies behind this fragment, tinted by the material colour.
uniform sampler2D _DemoScreenCopy;
uniform vec2 screenSize;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec2 uv = gl_FragCoord.xy / max(screenSize, vec2(1.0));
    finalColor = vec4(texture(_DemoScreenCopy, uv).rgb * colDiffuse.rgb, 1.0);
}
