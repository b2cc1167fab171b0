/*
 * Builds a hole file and an intro flight for each named design, then runs SummaryTool's "expect"
 * on the hole. The names are handled in turn and the first failure ends the run, so files already
 * written for earlier names stay.
 */
namespace GolfTools;

/// <summary>Writes hole files (and their intro flights) from the design files in content/designs.</summary>
public sealed class DesignTool : ITool
{
    public string Name => "design";

    public string Help => "NAME...|all  hole file, intro flight and expect lines from content/designs/NAME.design";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length == 0) return HoleSession.Fail("usage: design " + Help);
        // "all" counts only as the sole argument; next to other names it is taken as a design
        // name.
        var names = args is ["all"]
            ? Directory.GetFiles(Path.Combine(Repo.Content, "designs"), "*.design").Select(f => Path.GetFileNameWithoutExtension(f)!).Order().ToList()
            : args.ToList();
        foreach (var name in names)
        {
            string file = HoleDesigner.DesignFile(name);
            if (!File.Exists(file)) return HoleSession.Fail($"{file} does not exist");
            var design = HoleDesign.Parse(Path.GetRelativePath(Repo.Root, file), File.ReadAllText(file));
            // The hole refers to its flight by the design's name while the flight file is named
            // after the argument, so the two must agree.
            if (design.Name != name) return HoleSession.Fail($"{file} designs '{design.Name}', not '{name}'");
            HoleSession.Boot();
            var doc = HoleDesigner.Build(design);
            // The par line documents the hole record's par, which is the game's.
            var record = Engine.Resources.Load<Golf.HoleData>("data/holes/" + name);
            // A hole without a record gets par 0.
            doc.Par = record?.Par ?? 0;
            var header = string.Concat(design.Comment.Select(c => c + "\n"));
            File.WriteAllText(HoleSession.FileOf(name), header + doc.Write());
            File.WriteAllText(HoleDesigner.FlightFile(name), HoleDesigner.Flight(design));
            if (new SummaryTool().Run(new[] { name, "expect" }) != 0) return 1;
        }
        return 0;
    });
}
