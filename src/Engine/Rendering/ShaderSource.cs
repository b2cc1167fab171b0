using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// A GLSL 330 vertex/fragment pair as read from content: the keywords it declares in a header comment
/// ("// keywords: FOG WATER_WAVES") and the uniforms it declares, so globals reach only shaders that use them.
/// </summary>
public sealed partial class ShaderSource
{
    public ShaderSource(string name, string vertex, string fragment)
    {
        Name = name;
        Vertex = vertex;
        Fragment = fragment;
        foreach (var src in new[] { vertex, fragment })
        {
            foreach (Match m in KeywordLine().Matches(src))
                foreach (var k in m.Groups[1].Value.Split(' ', '\t', ','))
                    if (k.Length > 0) Keywords.Add(k);
            foreach (Match m in UniformDecl().Matches(src))
                Uniforms[m.Groups[2].Value] = m.Groups[1].Value;
        }
    }

    public string Name { get; }
    public string Vertex { get; }
    public string Fragment { get; }

    /// <summary>Keywords the pair can be compiled with.</summary>
    public SortedSet<string> Keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Uniform name → GLSL type ("float", "vec4", "sampler2D", ...).</summary>
    public Dictionary<string, string> Uniforms { get; } = new(StringComparer.Ordinal);

    /// <summary>The declared keywords among the ones asked for, sorted: one variant per distinct set.</summary>
    public string[] VariantKeywords(IEnumerable<string> wanted)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in wanted) if (Keywords.Contains(k)) set.Add(k);
        return set.ToArray();
    }

    /// <summary>The source with one #define per keyword right after the #version line.</summary>
    public static string WithDefines(string source, IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return source;
        var defines = new StringBuilder();
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append(" 1\n");
        var m = VersionLine().Match(source);
        if (!m.Success) return "#version 330\n" + defines + source;
        int end = m.Index + m.Length;
        return source[..end] + "\n" + defines + source[end..].TrimStart('\r', '\n');
    }

    [GeneratedRegex(@"^[ \t]*//[ \t]*keywords:[ \t]*([^\r\n]*)", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex KeywordLine();

    [GeneratedRegex(@"^[ \t]*uniform\s+(\w+)\s+(\w+)\s*(?:\[\s*\d+\s*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDecl();

    [GeneratedRegex(@"^[ \t]*#version[^\r\n]*", RegexOptions.Multiline)]
    private static partial Regex VersionLine();
}
