using System.Collections;
using Engine;

namespace Golf;

/// <summary>
/// Switches one particle effect on and off, letting its live particles finish before the object hides; optionally
/// fades the effect's start colour towards a colour shared by every controller.
/// </summary>
public class EffectController : Behaviour
{
    public bool UseStageFXColour;
    /// <summary>Authored: the effect runs from creation.</summary>
    public bool Active;
    public ParticleSystem? particles;

    /// <summary>Red, green and blue move this much per second towards the shared colour.</summary>
    public const float ColourRate = 2f;

    public static Color desiredFXColor = Color.White;

    public static void SetFXColor(Color colour) => desiredFXColor = colour;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        if (Active) StartEffect();
        else GameObject.SetActive(false);
    }

    public virtual void StartEffect()
    {
        GameObject.SetActive(true);
        if (!Active) StartRoutine(FollowColour());
        Active = true;
        if (particles.Alive()) particles!.Play();
    }

    public virtual void StopEffect()
    {
        StopAllRoutines();
        if (!Active) return;
        StopFX();
        Active = false;
    }

    public virtual void StopFX()
    {
        if (!particles.Alive())
        {
            GameObject.SetActive(false);
            return;
        }
        if (GameObject.ActiveInHierarchy) StartRoutine(WaitForParticles());
        particles!.Stop();
    }

    public virtual IEnumerator WaitForParticles()
    {
        // The first look comes a frame later: StopEffect clears Active only after this starts, and an effect with no
        // live particles would otherwise stay on for good.
        do yield return null;
        while (particles.Alive() && particles!.ParticleCount > 0);
        if (!Active) GameObject.SetActive(false);
    }

    private IEnumerator FollowColour()
    {
        while (true)
        {
            yield return null;
            if (!UseStageFXColour || !particles.Alive()) continue;
            var c = particles!.Main.StartColor;
            var d = desiredFXColor;
            if (c.R == d.R && c.G == d.G && c.B == d.B && c.A == d.A) continue;
            float step = ColourRate * Time.DeltaTime;
            particles.Main.StartColor = new Color(Towards(c.R, d.R, step), Towards(c.G, d.G, step), Towards(c.B, d.B, step), c.A);
        }
    }

    private static float Towards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
