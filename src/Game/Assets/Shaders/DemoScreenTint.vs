#version 330
// Demo glass: only the position matters; the colour comes from the screen copy behind the surface.
in vec3 vertexPosition;
uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
