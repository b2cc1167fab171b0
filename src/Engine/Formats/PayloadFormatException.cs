namespace Engine;

/// <summary>A stored payload that does not hold what its reader expects; the message says what was wrong.</summary>
public sealed class PayloadFormatException(string message) : Exception(message);
