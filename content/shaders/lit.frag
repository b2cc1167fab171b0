#version 330
// keywords: FOG
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragWorldPos;

uniform sampler2D _MainTex;
uniform vec3 _MainLightDir;      // the direction the light travels
uniform vec4 _MainLightColor;
uniform vec4 _AmbientLight;
uniform vec3 _WorldSpaceCameraPos;
#ifdef FOG
uniform vec4 _FogColor;
uniform vec4 _FogParams;         // start, end, 1 / (end - start)
#endif

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_MainTex, fragTexCoord) * fragColor;
    vec3 n = normalize(fragNormal);
    float lambert = max(dot(n, -_MainLightDir), 0.0);
    vec3 lit = albedo.rgb * (_AmbientLight.rgb + _MainLightColor.rgb * lambert);
#ifdef FOG
    float dist = length(fragWorldPos - _WorldSpaceCameraPos);
    float f = clamp((dist - _FogParams.x) * _FogParams.z, 0.0, 1.0);
    lit = mix(lit, _FogColor.rgb, f);
#endif
    finalColor = vec4(lit, albedo.a);
}
