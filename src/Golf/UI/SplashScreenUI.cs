using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The title screen: the logo fades in from 1 s to 3 s, the start prompt from 5 s to 6 s (scaled time, so a paused
/// clock stops them); the first tap or confirm press loads the next scene behind the cover, unless the dialog is up.
/// </summary>
public class SplashScreenUI : View
{
    public Image? Logo;
    public float FadeDuration = 2f;
    public Text? StartPrompt;
    private float _fadeT;
    private float _promptFadeT;
    public string NextScene = "";
    private bool _doneLoad;

    public bool DoneLoad => _doneLoad;

    protected override void Start()
    {
        if (Logo != null) Logo.Color = new Color(0, 0, 0, 0);
        if (StartPrompt != null) StartPrompt.Color = new Color(0, 0, 0, 0);
    }

    public override void UpdateView()
    {
        float dt = Time.DeltaTime;
        if (_activeTime > 1f)
        {
            _fadeT = Mathx.MoveTowards(_fadeT, 1f, FadeDuration > 0 ? dt / FadeDuration : 1f);
            if (Logo != null) Logo.Color = Color.Lerp(new Color(0, 0, 0, 0), Color.White, _fadeT);
            if (_activeTime > 5f)
            {
                _promptFadeT = Mathx.MoveTowards(_promptFadeT, 1f, dt);
                if (StartPrompt != null) StartPrompt.Color = Color.Lerp(new Color(0, 0, 0, 0), Color.Black, _promptFadeT);
            }
        }
        if ((Input.GetMouseButtonDown(0) || InputHelper.PressedConfirmButton()) && !_doneLoad && !GameUI.PopupVisible())
        {
            _doneLoad = true;
            GameUI.Instance?.LoadSceneWithFade(NextScene, 0f);
        }
        // Back would quit here; the quit dialog that asks first is not built yet, so back does nothing.
    }
}
