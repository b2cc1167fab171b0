namespace Golf;

/// <summary>The game-service configuration record. Holds nothing yet: the game-service layer fills it in.</summary>
public class SocialConfig
{
    /// <summary>Connects to the game service; there is none yet, so this does nothing.</summary>
    public static void Init(SocialConfig? config) { }
}
