using Engine;

namespace Golf;

/// <summary>
/// One achievement of the game service, authored as one of its kinds; once the player is signed in, a kind listens
/// to one game event and unlocks itself or reports its progress.
/// </summary>
[ContentRecord]
public class Achievement
{
    /// <summary>The achievement's id in the game service.</summary>
    public string? UniqueID;
    /// <summary>1: one deed unlocks it; more: an incremental achievement over that many deeds.</summary>
    public int Count = 1;

    /// <summary>The service reported it at 100 % after this run's last report; never stored.</summary>
    public bool Completed { get; private set; }

    /// <summary>Subscribes the kind's game event; called at every sign-in.</summary>
    public virtual void Register() { }

    /// <summary>Reports the progress so far, in percent of the whole (the service keeps the highest report).</summary>
    public virtual void Progress(float percent)
    {
        if (string.IsNullOrEmpty(UniqueID)) return;
        PlatformServices.Service.Achievements.Report(UniqueID!, Math.Clamp(percent, 0f, 100f), CheckCompleted);
    }

    public virtual void Complete()
    {
        if (string.IsNullOrEmpty(UniqueID)) return;
        PlatformServices.Service.Achievements.Unlock(UniqueID!, CheckCompleted);
    }

    /// <summary>n deeds of Count, as the percentage reported.</summary>
    protected void ProgressOf(int n)
    {
        if (Count < 1) return;
        Progress(Math.Min(n, Count) * 100f / Count);
    }

    private void CheckCompleted(Engine.Platform.ServiceResult<Engine.Platform.AchievementState> _)
    {
        if (PlatformServices.Service.Achievements.Progress(UniqueID!) >= 100) Completed = true;
    }
}
