using Engine;

namespace Golf;

/// <summary>
/// Owns a hidden sequence of trigger volumes the ball must hit in order; completing it offers the hidden
/// interface mode or reveals a secret object.
/// </summary>
public class CheatEnabler : Behaviour
{
    public enum ECheatType
    {
        UIMode = 0,
        RevealSecret = 1,
    }

    public List<CheatTrigger?> Sequence = new();
    public ECheatType CheatType;
    public string? ActivateSound;
    public GameObject? SecretToActivate;

    private int _currentSequenceIdx;

    public int CurrentSequenceIdx => _currentSequenceIdx;

    public bool IsComplete => _currentSequenceIdx >= Sequence.Count;

    /// <summary>A trigger of the sequence was hit by the ball; only the next expected one counts.</summary>
    public void ReportTriggered(CheatTrigger trigger)
    {
        if (IsComplete || !ReferenceEquals(Sequence[_currentSequenceIdx], trigger)) return;
        _currentSequenceIdx++;
        if (IsComplete)
        {
            if (CheatType == ECheatType.RevealSecret)
            {
                Flash();
                if (SecretToActivate.Alive()) SecretToActivate!.SetActive(true);
            }
            else
            {
                GameUI.ShowPopupUI(Localization.Get("LOC_Prompt_ToggleUI"), "LOC_ButtonActivate", "LOC_ButtonCancel",
                    () => GameData.ToggleUIModeActivated = true, null);
            }
        }
        else if (CheatType == ECheatType.RevealSecret) Flash();

        foreach (var o in trigger.ObjectsToActivateUponCompletion) if (o.Alive()) o!.SetActive(true);
        foreach (var o in trigger.ObjectsToDeactivateUponCompletion) if (o.Alive()) o!.SetActive(false);
    }

    private void Flash()
    {
        if (!string.IsNullOrEmpty(ActivateSound)) Audio.Play(ActivateSound);
        GameUI.DoSecretFlash();
    }
}
