#version 330
// keywords: FOG NORMAL_MAP
// Merged terrain: atlas texture, main light, ambient, linear fog; a normal map when NORMAL_MAP is on.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexTangent;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragWorldPos;
#ifdef NORMAL_MAP
out vec3 fragTangent;
out vec3 fragBitangent;
#endif

void main()
{
    fragTexCoord = vertexTexCoord;
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragNormal = n;
#ifdef NORMAL_MAP
    vec3 t = normalize((matModel * vec4(vertexTangent.xyz, 0.0)).xyz);
    fragTangent = t;
    fragBitangent = cross(n, t) * vertexTangent.w;
#endif
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
