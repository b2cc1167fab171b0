/*
 * Moves the content's x position through three stops and colours three dots to match. Start places
 * it at PageDistance; Update then feeds the frame time to Step, which picks the stop from the
 * elapsed time, eases distance with SmoothDamp and applies it in Place. Distance and smoothing
 * velocity carry over between calls, so each frame continues the last one's motion.
 */
using Engine;

namespace Golf;

/// <summary>The interstitial's older carousel: the same three pages, eased rather than slid, on a 10 s cycle.</summary>
public class ScrollViewController : Behaviour
{
    public Transform? content;
    public float distance;
    public float time;
    public Color dot1 = Color.Black, dot2 = Color.White, dot3 = Color.White;
    /// <summary>The smoothing velocity.</summary>
    public float bounceFri;

    private int _index;
    public int Index => _index;

    protected override void Start()
    {
        distance = UISdkInterstitial.PageDistance;
        _index = 0;
        Place();
        Dots(1);
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        time += dt;
        // Ends once distance is negative, so the later move to the third page is not pulled back
        // to 0.
        if (time > 1 && distance >= 0)
        {
            distance = SmoothDamp(distance, 0, ref bounceFri, 0.3f, dt);
            Dots(2);
            _index = 1;
        }
        if (time > 5 && time < 10)
        {
            distance = SmoothDamp(distance, -UISdkInterstitial.PageDistance, ref bounceFri, 0.3f, dt);
            Dots(3);
            _index = 2;
        }
        if (time > 10)
        {
            distance = UISdkInterstitial.PageDistance;
            Dots(1);
            time = 0;
            _index = 0;
        }
        Place();
    }

    /// <summary>A critically damped ease towards target that never overshoots it.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        float omega = 2f / Math.Max(0.0001f, smoothTime), x = omega * dt;
        // Approximates e^-x: with smoothTime 0.3 and dt 0.03, x is 0.2 and exp about 0.819, so
        // from 100 at rest towards 0 the result is about 98.3.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Catches a result past the target: from 100 towards 0, -2 becomes 0 and the motion stops.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    private void Place()
    {
        if (content.Alive()) content!.LocalPosition = new System.Numerics.Vector3(distance, 0, 0);
    }

    private void Dots(int on)
    {
        dot1 = on == 1 ? Color.Black : Color.White;
        dot2 = on == 2 ? Color.Black : Color.White;
        dot3 = on == 3 ? Color.Black : Color.White;
    }
}
