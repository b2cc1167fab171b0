#version 330
// keywords: FOG
// The default lit surface: colour x texture x vertex colour, Lambert from the main light plus ambient, linear fog.
// _Color is applied here: on software GL a fragment-stage uniform that changes between draws is very costly.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _Color;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragWorldPos;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * _Color;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
