using Talon.Bench;
using Talon.Bench.Scenarios;

if (args.Length == 2 && args[0] == LoadScenario.ChildCommand)
{
    return LoadScenario.Child(args[1]);
}

// Scenarios are listed here; each lives in its own file under Scenarios/.
IScenario[] scenarios =
[
    new FrameLoopScenario(),
    new PhysicsScenario(),
    new AnimationScenario(),
    new UiInputAudioScenario(),
    new RenderScenario(),
    new SaveScenario(),
    new SensorScenario(),
    new LevelScenario(),
    new LoadScenario(),
    new MemoryScenario(),
];

var json = args.Contains("--json");
LevelScenario.ShowAllocationTypes = args.Contains("--alloc-types");
RenderScenario.ScreenshotPath = args.FirstOrDefault(a => a.StartsWith("--screenshot=", StringComparison.Ordinal))?["--screenshot=".Length..];
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
if (names.Count == 0 || args.Contains("--help"))
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench/Talon.Bench -- <scenario>... [--json] [--alloc-types] [--screenshot=PATH]");
    Console.WriteLine("       (\"all\" runs every scenario)");
    foreach (var s in scenarios)
    {
        Console.WriteLine($"  {s.Name,-12} {s.Description}");
    }

    return names.Count == 0 && !args.Contains("--help") ? 2 : 0;
}

var chosen = new List<IScenario>();
foreach (var name in names)
{
    if (name == "all")
    {
        chosen.AddRange(scenarios);
        continue;
    }

    var match = scenarios.FirstOrDefault(s => s.Name == name);
    if (match == null)
    {
        Console.Error.WriteLine($"Unknown scenario '{name}'. Known: {string.Join(", ", scenarios.Select(s => s.Name))}.");
        return 2;
    }

    chosen.Add(match);
}

#if DEBUG
Console.Error.WriteLine("Warning: a Debug build; run with -c Release for real figures.");
#endif

var report = new BenchReport();
foreach (var scenario in chosen)
{
    scenario.Run(report);
}

Console.WriteLine(json ? report.ToJson() : report.ToText());
return 0;
