#version 330
// keywords: WATER_WAVES SCROLL_WATER FOG WATER_FOAM WATER_EDGE
in vec2 fragTexCoord;
in vec3 fragWorldPos;
in vec3 fragNormal;

uniform vec4 _Color;
uniform vec4 _DeepColor;
uniform float _GAME_TIME;
uniform float _FoamSpeed;
uniform float _FadeFoam;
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
    vec4 c;
#if defined(WATER_FOAM)
    // u runs from the open water (0) to the shore (1): foam gathers at the shore and washes out in bands.
    float t = _GAME_TIME * _FoamSpeed;
    float bands = 0.5 + 0.5 * sin((fragTexCoord.x - t) * 18.0);
    float a = smoothstep(0.0, 1.0, fragTexCoord.x) * mix(0.55, 1.0, bands);
    if (_FadeFoam > 0.5) a *= 0.6 + 0.4 * sin(t * 6.2831853);
    c = vec4(_Color.rgb, a * _Color.a);
#elif defined(WATER_EDGE)
    c = vec4(mix(_DeepColor.rgb, _Color.rgb, fragTexCoord.y), _Color.a);
#else
    vec2 uv = fragTexCoord;
#ifdef SCROLL_WATER
    uv += vec2(_GAME_TIME * 0.05, _GAME_TIME * 0.03);
#endif
    float ripple = 0.5 + 0.25 * sin(uv.x * 6.2831853 * 2.0 + sin(uv.y * 9.0)) + 0.25 * sin(uv.y * 6.2831853 * 1.5 + sin(uv.x * 7.0));
    vec3 n = normalize(fragNormal);
    float lambert = max(dot(n, -_MainLightDir), 0.0);
    vec3 base = mix(_DeepColor.rgb, _Color.rgb, ripple);
    vec3 v = normalize(_WorldSpaceCameraPos - fragWorldPos);
    vec3 h = normalize(v - _MainLightDir);
    float spec = pow(max(dot(n, h), 0.0), 60.0) * 0.6;
    c = vec4(base * (_AmbientLight.rgb + _MainLightColor.rgb * lambert) + _MainLightColor.rgb * spec, _Color.a);
#endif
#ifdef FOG
    float dist = length(fragWorldPos - _WorldSpaceCameraPos);
    float f = clamp((dist - _FogParams.x) * _FogParams.z, 0.0, 1.0);
    c.rgb = mix(c.rgb, _FogColor.rgb, f);
#endif
    finalColor = c;
}
