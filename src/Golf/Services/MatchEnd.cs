namespace Golf;

/// <summary>How a finished match ended for the local player.</summary>
public enum MatchEnd { Won, Lost, Tied }
