namespace Engine;

/// <summary>
/// Reads key, pad button and pad axis names as the bindings file and input scripts write them. Only the defined
/// names count: a number ("7") parses as an enum value but may index past the state arrays, so digits never do.
/// </summary>
internal static class InputNames
{
    public static bool TryParse<T>(string? s, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrWhiteSpace(s) || char.IsDigit(s.Trim()[0]) || s.TrimStart().StartsWith('-') || s.Contains(',')) return false;
        return Enum.TryParse(s, true, out value) && Enum.IsDefined(value);
    }
}
