#version 330
// keywords: FOG
in vec2 fragTexCoord;
in vec3 fragWorldPos;

uniform sampler2D _MainTex;
uniform vec4 _TileRect;          // left, bottom, width, height of the tile's atlas cell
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
    vec2 cell = vec2(_TileRect.x + fragTexCoord.x * _TileRect.z, _TileRect.y + (0.5 + 0.4 * fragTexCoord.y) * _TileRect.w);
    vec4 albedo = texture(_MainTex, fract(cell)) * _Color;
    // The strip droops outward: light it as a surface facing up and out.
    float lambert = max(dot(vec3(0.0, 1.0, 0.0), -_MainLightDir), 0.0);
    vec3 lit = albedo.rgb * (_AmbientLight.rgb + _MainLightColor.rgb * lambert) * (1.0 - 0.25 * fragTexCoord.y);
#ifdef FOG
    float dist = length(fragWorldPos - _WorldSpaceCameraPos);
    float f = clamp((dist - _FogParams.x) * _FogParams.z, 0.0, 1.0);
    lit = mix(lit, _FogColor.rgb, f);
#endif
    float alpha = 1.0 - smoothstep(0.35, 0.98, fragTexCoord.y);
    finalColor = vec4(lit, alpha);
}
