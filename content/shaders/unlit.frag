#version 330
// keywords: FOG DECAL
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragWorldPos;
#ifdef DECAL
in vec3 fragBox;
#endif

uniform sampler2D _MainTex;
uniform vec3 _WorldSpaceCameraPos;
#ifdef FOG
uniform vec4 _FogColor;
uniform vec4 _FogParams;
#endif

out vec4 finalColor;

void main()
{
#ifdef DECAL
    // Outside the projector's box: the receiver shows as it is.
    if (any(greaterThan(abs(fragBox), vec3(1.0)))) discard;
#endif
    vec4 c = texture(_MainTex, fragTexCoord) * fragColor;
#ifdef FOG
    float dist = length(fragWorldPos - _WorldSpaceCameraPos);
    c.rgb = mix(c.rgb, _FogColor.rgb, clamp((dist - _FogParams.x) * _FogParams.z, 0.0, 1.0));
#endif
    finalColor = c;
}
