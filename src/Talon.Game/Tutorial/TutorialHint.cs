using System.Globalization;
using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.Eagle;
using Talon.Game.FrontEnd;
using Talon.Game.LevelFlow;

namespace Talon.Game.Tutorial;

/// <summary>
/// Shows what the lesson in progress needs while the player is flying, and changes with it: the rings passed of a
/// ring lesson, and for the hunt and the delivery what to do once the prey is in the talons.
/// </summary>
public class TutorialHint : Component
{
    /// <summary>The hunt lesson once a prey is caught: how the catch becomes a meal.</summary>
    public const string CarryToEat = "Caught! Carry it low over the ground: after 3 seconds the eagle lands and eats it";

    /// <summary>The delivery lesson once a prey is caught.</summary>
    public const string CarryToNest = "Caught! Follow the arrow to the nest and fly into it";

    /// <summary>The lesson's label.</summary>
    public Label? text;

    private int _shownObjective = -1;
    private int _shownStage = -1;
    private PromptText? _prompt;

    /// <summary>The template the label shows now (braces name actions), for tests and the autopilot's trace.</summary>
    public string Shown { get; private set; } = "";

    /// <inheritdoc />
    protected override void Update()
    {
        var manager = TutorialManager.instance;
        if (manager == null || text == null)
        {
            return;
        }

        var objectives = manager.level.Length > 0 ? manager.level[0].objectives : [];
        var current = manager.currentObjective;
        if (current < 0 || current >= objectives.Length)
        {
            return;
        }

        var objective = objectives[current];
        var stage = Stage(objective);
        if (current == _shownObjective && stage == _shownStage)
        {
            return;
        }

        _shownObjective = current;
        _shownStage = stage;
        Shown = Lesson(objective, stage);
        // The lesson names the player's own controls, and follows them if they change.
        _prompt ??= text.GetComponent<PromptText>() ?? text.GameObject.AddComponent<PromptText>();
        _prompt.label = text;
        _prompt.Show(Shown);
    }

    // Rings passed for a ring lesson; for a hunt or a delivery, 1 while prey is in the talons, else 0.
    private static int Stage(Objective objective)
    {
        if (objective.type == ObjectiveType.checkpoint)
        {
            return objective.CheckPointCollected;
        }

        var health = PlayerHealth.instance;
        return health != null && health.picked ? 1 : 0;
    }

    private static string Lesson(Objective objective, int stage) => objective.type switch
    {
        ObjectiveType.checkpoint when objective.totalCheckPoint > 1 => string.Format(
            CultureInfo.InvariantCulture, "{0}  ({1}/{2})", objective.missionStatement, stage, objective.totalCheckPoint),
        ObjectiveType.kill when stage == 1 => CarryToEat,
        ObjectiveType.feed when stage == 1 => CarryToNest,
        _ => objective.missionStatement,
    };
}
