/*
 * Renders a fixed table of sounds to WAV files. Run settles the output folder, then walks All,
 * which pairs each file name with a function that builds float samples from a Synth. Each result
 * goes through Synth.ToPcm, is wrapped as an AudioClip and is written over any file of that name.
 * The table's numbers are seconds, hertz, gains and filter strengths whose order depends on the
 * Synth method called, so check its signature before changing one.
 */
using Engine;

namespace GolfTools;

/// <summary>
/// Synthesizes the game's sounds into content/sounds as 16-bit mono WAVs. Every sound draws from its own
/// seeded noise, so a run always writes the same bytes.
/// </summary>
public sealed class SoundsTool : ITool
{
    /// <summary>
    /// Used both to compute samples in Synth and to label the clip; the two must agree or pitch and
    /// length would shift.
    /// </summary>
    public const int Rate = 22050;

    public string Name => "sounds";

    public string Help => "synthesize the game's sounds into content/sounds [--out DIR]";

    public int Run(string[] args)
    {
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --out without a folder fails the first test and is reported like an
            // unknown option.
            if (args[i] == "--out" && i + 1 < args.Length) dir = args[++i];
            else { Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: sounds [--out DIR]"); return 1; }
        }
        // An explicit folder is used as given. Otherwise, with no repository found, the files go
        // below the working directory.
        dir ??= Path.Combine(FindRepoRoot() ?? Directory.GetCurrentDirectory(), "content", "sounds");
        Directory.CreateDirectory(dir);
        foreach (var (name, build) in All())
        {
            // A new Synth per sound, seeded by its name, keeps sounds independent: adding or
            // reordering entries leaves the others' noise unchanged, while renaming one changes
            // its own.
            var clip = AudioClip.FromSamples(Synth.ToPcm(build(new Synth(name))), Rate, name);
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), clip.ToWav());
            Console.WriteLine($"{name}.wav  {clip.Length:0.00} s");
        }
        return 0;
    }

    /// <summary>
    /// Unlike Repo.Root, this searches from the working directory alone and returns null instead of
    /// throwing, which lets Run fall back.
    /// </summary>
    private static string? FindRepoRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Every sound the content's groups refer to, by file name.</summary>
    public static IEnumerable<(string name, Func<Synth, float[]> build)> All()
    {
        // Interface
        yield return ("UI_Button", s => s.Mix(s.Tone(0.07f, 1760, 0.002f, 0.04f), s.Noise(0.02f, 0.001f, 0.01f, 0.5f, 0.3f)));
        yield return ("UI_BallReady", s => s.Tone(0.14f, 1320, 0.005f, 0.08f, 0.6f));
        yield return ("UI_SelectHole", s => s.Seq(0.09f, 0.35f, 988, 1319));
        yield return ("UI_HoleStart_Screen", s => s.Seq(0.11f, 0.45f, 523, 659, 784, 1047));
        yield return ("UI_HoleEnd_Screen", s => s.Whoosh(0.55f, 0.2f, 0.8f));
        yield return ("UI_BallOOB", s => s.Seq(0.16f, 0.3f, 440, 311));
        yield return ("UI_Star", s => s.Mix(s.Tone(0.6f, 1568, 0.003f, 0.35f), s.Tone(0.6f, 2349, 0.003f, 0.2f, 0.4f)));
        yield return ("UI_NewBest", s => s.Seq(0.09f, 0.4f, 784, 988, 1175, 1568));
        // The chord enters at 0.42 s, three steps of 0.14 s, just where a fourth note of the
        // sequence would fall.
        yield return ("UI_NewCourse", s => s.Mix(s.Seq(0.14f, 0.7f, 523, 659, 784), s.Delay(0.42f, s.Chord(0.9f, 523, 659, 784, 1047))));

        // Ball
        yield return ("SFX_Ball_Hit_1", s => s.Hit(0.9f, 900, 0.09f));
        yield return ("SFX_Ball_Hit_2", s => s.Hit(0.9f, 820, 0.1f));
        yield return ("SFX_Ball_Hit_Strong", s => s.Mix(s.Hit(1f, 760, 0.14f), s.Noise(0.25f, 0.001f, 0.12f, 0.35f, 0.9f)));
        yield return ("SFX_Ball_Hit_Weak", s => s.Hit(0.5f, 1000, 0.06f));
        yield return ("SFX_Ball_Putt", s => s.Mix(s.Tone(0.09f, 1250, 0.001f, 0.03f, 0.7f), s.Noise(0.02f, 0.0005f, 0.006f, 0.4f, 0.6f)));
        yield return ("SFX_Ball_Putt_Weak", s => s.Mix(s.Tone(0.07f, 1300, 0.001f, 0.02f, 0.4f), s.Noise(0.015f, 0.0005f, 0.005f, 0.3f, 0.6f)));
        yield return ("SFX_Ball_Bounce_1", s => s.Thud(0.14f, 170));
        yield return ("SFX_Ball_Bounce_2", s => s.Thud(0.14f, 200));
        yield return ("SFX_Ball_Bounce_3", s => s.Thud(0.16f, 150));
        // Loop uses up its fade length: 1.2 s of rumble with a 0.2 s fade gives a clip of 1.0 s.
        yield return ("SFX_Ball_Roll", s => s.Loop(s.Rumble(1.2f), 0.2f));
        yield return ("SFX_Ball_Tree", s => s.Rustle(0.45f));
        yield return ("SFX_Ball_Enter_Hole", s => s.Rattle(0.35f, 3, 620));
        // Six clicks instead of three, and a lower pitch, set this apart from the slower drop
        // above.
        yield return ("SFX_Ball_Enter_Hole_Fast", s => s.Rattle(0.45f, 6, 540));
        yield return ("SFX_Water_Splash", s => s.Splash(0.75f));
        yield return ("SFX_Sand_Impact", s => s.Noise(0.22f, 0.002f, 0.08f, 0.08f, 0.8f));
        yield return ("SFX_Shot_Sand", s => s.Noise(0.35f, 0.005f, 0.14f, 0.12f, 0.9f));
        yield return ("SFX_Grass_Impact", s => s.Thud(0.1f, 120, 0.5f));

        // World
        yield return ("SFX_Flag_Windy", s => s.Loop(s.Flap(2.2f), 0.2f));
        yield return ("SFX_Windmill_Creak", s => s.Creak(0.7f));
        // With periodic above zero Whoosh ignores its peak position, so the 0.5 has no effect
        // here; the sound swells four times over the 2.2 s rendered.
        yield return ("SFX_Windmill_Loop", s => s.Loop(s.Whoosh(2.2f, 0.5f, 0.6f, periodic: 4), 0.2f));
        yield return ("SFX_Secret_Reveal", s => s.Sparkle(1.1f));

        // Ambience
        yield return ("AMB_Wind", s => s.Loop(s.Wind(6.5f), 0.5f));
        yield return ("AMB_Birds_1", s => s.Birds(2.5f, 5));
        yield return ("AMB_Birds_2", s => s.Birds(3f, 8));
        // Rendered half a second longer than needed: the 0.5 s cross-fade leaves 4.0 s.
        yield return ("AMB_England_Rain", s => s.Loop(s.Rain(4.5f), 0.5f));
    }
}
