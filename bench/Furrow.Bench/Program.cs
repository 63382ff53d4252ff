using Furrow.Bench;
using Furrow.Game.Boot;
// Named benchmark scenarios; each prints one `scenario key=value ...` line. Run in Release:
//   dotnet run -c Release --project bench/Furrow.Bench -- frame
var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    ["crowd"] = CrowdScenario.Run,
    ["crowds"] = CrowdsScenario.Run,
    ["dig"] = DigScenario.Run,
    ["frame"] = FrameScenario.Run,
    ["generate"] = GenerateScenario.Run,
    ["level"] = LevelScenario.Run,
    ["nav"] = NavScenario.Run,
    ["sound"] = SoundScenario.Run,
    ["triangulate"] = TriangulationScenario.Run,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Furrow.Bench <scenario> [options]");
    Console.Error.WriteLine("scenarios: " + string.Join(", ", scenarios.Keys.Order(StringComparer.Ordinal)));
    return args.Length == 0 ? 0 : 2;
}

GameBoot.RegisterContent();
return run(args[1..]);
