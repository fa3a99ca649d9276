using Talon.Bench;
using Talon.Bench.Scenarios;

// The X server must not reset between the windows the scenarios open one after another.
DisplayHold.Keep();

if (args.Length == 2 && args[0] == LoadScenario.ChildCommand)
{
    return LoadScenario.Child(args[1]);
}

if (args.Length == 3 && args[0] == GameScenario.ChildCommand)
{
    return GameScenario.Child(args[1], args[2]);
}

if (args.Length == 3 && args[0] == AudioScenario.ChildCommand)
{
    return AudioScenario.Child(args[1], args[2]);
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
    new GameScenario(),
    new AudioScenario(),
];

var json = args.Contains("--json");
var check = args.Contains("--check");
var markdown = args.Contains("--markdown");
LevelScenario.ShowAllocationTypes = args.Contains("--alloc-types");
RenderScenario.ScreenshotPath = args.FirstOrDefault(a => a.StartsWith("--screenshot=", StringComparison.Ordinal))?["--screenshot=".Length..];
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
if (names.Count == 0 || args.Contains("--help"))
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench/Talon.Bench -- <scenario>... [--check [--markdown]] [--json] [--alloc-types] [--screenshot=PATH]");
    Console.WriteLine("       (\"all\" runs every scenario; each prints its figures as it measures them; --check compares them with");
    Console.WriteLine("       their targets at the end and exits with 1 on a miss, --markdown prints that table for the README)");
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

// Figures are printed as they are measured (JSON waits for the end), and a scenario that throws is told and the
// others still run: one failure loses nothing measured before it.
var report = new BenchReport { Echo = json ? null : Console.Out };
var failed = new List<string>();
var ran = new HashSet<string>(StringComparer.Ordinal);
foreach (var scenario in chosen)
{
    try
    {
        scenario.Run(report);
    }
    catch (Exception e)
    {
        failed.Add(scenario.Name);
        Console.Error.WriteLine($"{scenario.Name}: failed: {e}");
    }

    ran.UnionWith(scenario.Reports);
}

if (json)
{
    Console.WriteLine(report.ToJson());
}

if (!check)
{
    return failed.Count == 0 ? 0 : 1;
}

var rows = BenchTargets.Check(report, ran);
Console.WriteLine(markdown ? BenchTargets.ToMarkdown(rows) : BenchTargets.ToText(rows));
var misses = rows.Count(r => !r.Met);
Console.WriteLine(misses == 0 && failed.Count == 0
    ? $"check: all {rows.Count} targets met."
    : $"check: {misses} of {rows.Count} targets missed{(failed.Count > 0 ? $"; failed: {string.Join(", ", failed)}" : "")}.");
return misses == 0 && failed.Count == 0 ? 0 : 1;
