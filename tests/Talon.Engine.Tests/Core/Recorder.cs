/*
 * Turns each lifecycle hook into a text entry, so tests can compare hook order across components
 * that share one list.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

/// <summary>A component that writes each hook it receives into a shared list, as "name:hook".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Hooks that run before a test assigns its list go to this private one and are missed.
    /// </summary>
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "";

    /// <summary>
    /// A label, when set, replaces the object's name.
    /// </summary>
    private void Note(string hook) => Calls.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");

    protected override void OnCreate() => Note("created");

    protected override void OnEnable() => Note("enabled");

    protected override void Start() => Note("start");

    protected override void Update() => Note("update");

    protected override void FixedUpdate() => Note("fixed");

    protected override void LateUpdate() => Note("late");

    protected override void OnDisable() => Note("disabled");

    protected override void OnDestroy() => Note("destroyed");
}
