namespace Talon.Bench;

/// <summary>One benchmark scenario: it measures and reports figures named "scenario.figure".</summary>
public interface IScenario
{
    /// <summary>The scenario's name on the command line.</summary>
    string Name { get; }

    /// <summary>One line on what it measures.</summary>
    string Description { get; }

    /// <summary>Runs the measurement and adds its figures to the report.</summary>
    void Run(BenchReport report);
}
