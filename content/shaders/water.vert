#version 330
// keywords: WATER_WAVES SCROLL_WATER FOG WATER_FOAM WATER_EDGE
// Merged water: the surface, its foam strips (WATER_FOAM) and edge curtains (WATER_EDGE), animated by _GAME_TIME.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float _GAME_TIME;
uniform float _WaveHeight;
uniform float _WaveSpeed;

out vec2 fragTexCoord;
out vec3 fragWorldPos;
out vec3 fragNormal;

void main()
{
    vec3 p = vertexPosition;
    vec3 w = (matModel * vec4(p, 1.0)).xyz;
    vec3 n = vec3(0.0, 1.0, 0.0);
#ifdef WATER_WAVES
#ifndef WATER_EDGE
    float ph = _GAME_TIME * _WaveSpeed * 6.2831853;
    float k = 1.7;
    p.y += _WaveHeight * 0.5 * sin(w.x * k + ph) * cos(w.z * k * 0.8 + ph * 0.7);
    n = normalize(vec3(-_WaveHeight * 0.5 * k * cos(w.x * k + ph), 1.0, _WaveHeight * 0.4 * k * sin(w.z * k * 0.8 + ph * 0.7)));
#endif
#endif
    fragTexCoord = vertexTexCoord;
    fragNormal = n;
    fragWorldPos = (matModel * vec4(p, 1.0)).xyz;
    gl_Position = mvp * vec4(p, 1.0);
}
