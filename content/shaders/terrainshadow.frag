#version 330
in vec2 fragTexCoord;

uniform vec4 _ShadowColor;
uniform float _ShadowStrength;

out vec4 finalColor;

void main()
{
    float a = clamp((1.0 - fragTexCoord.y) / 0.4, 0.0, 1.0);
    // Soft sides across u so neighbouring pieces blend.
    float side = smoothstep(0.0, 0.2, fragTexCoord.x) * smoothstep(1.0, 0.8, fragTexCoord.x);
    finalColor = vec4(_ShadowColor.rgb, _ShadowStrength * a * mix(0.6, 1.0, side));
}
