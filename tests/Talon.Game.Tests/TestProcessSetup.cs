using System.Runtime.CompilerServices;

namespace Talon.Game.Tests;

internal static class TestProcessSetup
{
    // The game's code warm-up takes the runtime's table of type-check answers to its full size on a worker while the
    // menu runs. Here tests start hosts, and with them that worker, while other tests count their allocations; a test
    // thread that meets a crowded corner of the table mid-fill would make the next, larger table itself. Filled once
    // before any test, the table never grows again.
    [ModuleInitializer]
    internal static void FillTypeCheckTable() => CodeWarmup.FillTypeCheckCache();
}
