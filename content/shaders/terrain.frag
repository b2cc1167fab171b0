#version 330
// keywords: FOG NORMAL_MAP
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorldPos;
#ifdef NORMAL_MAP
in vec3 fragTangent;
in vec3 fragBitangent;
uniform sampler2D _BumpMap;
#endif

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec3 _MainLightDir;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
#ifdef FOG
uniform vec4 _FogColor;
uniform vec4 _FogParams;
#endif

out vec4 finalColor;

void main()
{
    // Atlas cells sit past 1 in v for the surface rows; the sampler repeats, fract keeps mip-free lookups exact.
    vec4 albedo = texture(_MainTex, fract(fragTexCoord)) * _Color;
    vec3 n = normalize(fragNormal);
#ifdef NORMAL_MAP
    vec3 tn = texture(_BumpMap, fract(fragTexCoord)).xyz * 2.0 - 1.0;
    n = normalize(tn.x * normalize(fragTangent) + tn.y * normalize(fragBitangent) + tn.z * n);
#endif
    float lambert = max(dot(n, -_MainLightDir), 0.0);
    vec3 lit = albedo.rgb * (_AmbientLight.rgb + _MainLightColor.rgb * lambert);
#ifdef FOG
    float dist = length(fragWorldPos - _WorldSpaceCameraPos);
    float f = clamp((dist - _FogParams.x) * _FogParams.z, 0.0, 1.0);
    lit = mix(lit, _FogColor.rgb, f);
#endif
    finalColor = vec4(lit, 1.0);
}
