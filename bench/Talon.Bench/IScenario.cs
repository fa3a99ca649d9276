namespace Talon.Bench;

/// <summary>One benchmark scenario: it measures and reports figures named "scenario.figure".</summary>
public interface IScenario
{
    /// <summary>The scenario's name on the command line.</summary>
    string Name { get; }

    /// <summary>One line on what it measures.</summary>
    string Description { get; }

    /// <summary>The names its figures start with (its own unless it reports under others too); a target of these
    /// names is a miss when the scenario ran without giving the figure.</summary>
    IReadOnlyList<string> Reports => [Name];

    /// <summary>Runs the measurement and adds its figures to the report.</summary>
    void Run(BenchReport report);
}
