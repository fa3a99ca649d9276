using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.FrontEnd;

namespace Talon.Game.Tutorial;

/// <summary>Shows the lesson of the tutorial objective in progress while the player is flying.</summary>
public class TutorialHint : Component
{
    /// <summary>The lesson's label.</summary>
    public Label? text;

    private int _shown = -1;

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
        if (current == _shown || current >= objectives.Length)
        {
            return;
        }

        _shown = current;
        // The lesson names the player's own controls, and follows them if they change.
        var prompt = text.GetComponent<PromptText>() ?? text.GameObject.AddComponent<PromptText>();
        prompt.label = text;
        prompt.Show(objectives[current].missionStatement);
    }
}
