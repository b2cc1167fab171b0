#version 330
// keywords: FOG DECAL
// Colour x texture x vertex colour, no lighting; linear fog when on. _Color is applied in this stage (cheaper
// on software GL than a fragment-stage uniform that changes between draws). As a DECAL the mesh is a receiver
// drawn again: the texture comes from the projector's box, the receiver's own UVs and colours are not used.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 _Color;
#ifdef DECAL
uniform mat4 _DecalMatrix;   // world to the box, -1..1 on each axis inside it
uniform vec4 _DecalLift;     // the lift towards the projector, in clip space
out vec3 fragBox;
#endif

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragWorldPos;

void main()
{
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
#ifdef DECAL
    // Linear in the world position, so interpolating it across a triangle is exact.
    fragBox = (_DecalMatrix * vec4(fragWorldPos, 1.0)).xyz;
    fragTexCoord = fragBox.xy * 0.5 + 0.5;
    fragColor = _Color;
    gl_Position = mvp * vec4(vertexPosition, 1.0) + _DecalLift;
#else
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * _Color;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
