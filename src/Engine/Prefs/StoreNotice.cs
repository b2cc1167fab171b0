using System.Numerics;

namespace Engine;

/// <summary>
/// The one on-screen line of the preference store: when progress is not reaching the disk (another window owns the
/// folder, the folder is unusable, the file is from a newer version, a save failed), the player sees why at the
/// bottom of the screen for as long as it lasts. Drawn by the engine each frame, just before the picture.
/// </summary>
public static class StoreNotice
{
    public static void Draw()
    {
        var text = Prefs.NotSavedReason;
        if (string.IsNullOrEmpty(text)) return;
        float size = MathF.Max(16f, MathF.Min(Screen.Width, Screen.Height) * 0.028f);
        var lines = Wrap(text, size, Screen.Width - 48f);
        // A loop, not a lambda: a captured size would cost an allocation on every frame, shown or not.
        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, Overlay.MeasureText(l, size).X);
        float lineHeight = size * 1.25f;
        float height = lines.Count * lineHeight;
        float x = (Screen.Width - widest) / 2f;
        const float bottom = 16f;
        Overlay.Rect(new Rect(x - 12f, bottom - 8f, widest + 24f, height + 16f), new Color(0.45f, 0.08f, 0.05f, 0.85f));
        for (int i = 0; i < lines.Count; i++)
            Overlay.Text(lines[i], new Vector2(x, bottom + height - i * lineHeight), size, Color.White);
    }

    /// <summary>Breaks the text at spaces so every line fits the width (a portrait window is narrow).</summary>
    internal static List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tryLine = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Overlay.MeasureText(tryLine, size).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tryLine;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
