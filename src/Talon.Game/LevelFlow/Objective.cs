using System.Globalization;
using Talon.Engine.Core;
using Talon.Game.Eagle;
using Talon.Game.Prey;

namespace Talon.Game.LevelFlow;

/// <summary>
/// One step of a mission. It becomes active when the level flow asks for it, counts kills, deliveries or rings, and
/// when done asks the level flow for the next step before it deactivates itself.
/// </summary>
public class Objective : ObjectiveData
{
    /// <summary>The objective created last (nothing reads it).</summary>
    public static Objective? instance;

    /// <summary>Raised instead of the usual completion steps when a tutorial objective completes; the tutorial listens.</summary>
    public static event Action<Objective>? TutorialObjectiveCompleted;

    // Set once the objective has completed: later reports (a ring or prey that outlived it) change nothing.
    private bool _done;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        instance = this;
        ObjectiveLines.PrepareUpTo(LastPreparedLine);
    }

    /// <summary>
    /// The objective a ring, prey or nest reports to: the one it was placed inside, else (a scene that keeps them
    /// elsewhere) whichever objective is active.
    /// </summary>
    public static Objective? For(Component part)
    {
        for (var t = part.Transform.Parent; t != null; t = t.Parent)
        {
            var owner = t.GameObject.GetComponent<Objective>();
            if (owner != null)
            {
                return owner;
            }
        }

        return part.FindObjectOfType<Objective>();
    }

    /// <summary>True while the objective is in play and still counting.</summary>
    public bool TakesReports => !_done && GameObject.ActiveInHierarchy;

    /// <summary>
    /// True when the objective has done what it asks: its count reached for hunts, deliveries and rings, its
    /// completion for the others.
    /// </summary>
    public bool Reached => type switch
    {
        ObjectiveType.kill => Killed >= totalKill && (isCompleted || _done),
        ObjectiveType.feed => dropped >= totalDrop && (isCompleted || _done),
        ObjectiveType.checkpoint => CheckPointCollected >= totalCheckPoint && (isCompleted || _done),
        _ => isCompleted || _done,
    };

    // The level flow of this objective's own scene (the tutorial has none; a stale one from a level is not ours).
    private GameManager? LevelFlowHere()
    {
        var gm = GameManager.instance;
        return gm != null && !gm.IsDestroyed && ReferenceEquals(gm.GameObject.Scene, GameObject.Scene) ? gm : null;
    }

    // The level's guidance arrow; the tutorial has no level flow, so there it is the eagle's own.
    private static arrow? GuidanceArrow(GameManager? gm) =>
        gm?.playerArrow ?? PlayerHealth.instance?.arrow?.GetComponent<arrow>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (PlayerHealth.instance != null)
        {
            PlayerHealth.instance.arrowlocation = false;
        }

        var gm = LevelFlowHere();
        if (!tutorial && gm != null)
        {
            infoText = gm.infoText;
            toBeText = gm.toBeText;
            totallText = gm.totallText;
        }

        switch (type)
        {
            case ObjectiveType.Cutscene:
                Invoke(nameof(ObjectiveComplete), (float)(director?.Duration ?? 0d));
                break;
            case ObjectiveType.checkpoint:
                foreach (var ring in Checkpoints)
                {
                    ring?.SetActive(false);
                }

                arrow = GuidanceArrow(gm);
                if (Checkpoints.Length > 0)
                {
                    Checkpoints[0]?.SetActive(true);
                    if (arrow != null)
                    {
                        // Every chain shows the way to its next ring, in either mode.
                        arrow.target = Checkpoints[0];
                        arrow.GameObject.SetActive(true);
                    }
                }

                if (!tutorial)
                {
                    SetText(infoText, "CheckPoints");
                    SetText(totallText, Number(totalCheckPoint));
                    SetText(toBeText, Number(CheckPointCollected));
                }

                break;
            case ObjectiveType.feed:
                arrow = GuidanceArrow(gm);
                if (arrow != null)
                {
                    arrow.target = arrowTarget;
                }

                if (PlayerHealth.instance != null)
                {
                    PlayerHealth.instance.arrowlocation = true;
                }

                SetText(infoText, "Feed Eaglets");
                SetText(totallText, Number(totalDrop));
                SetText(toBeText, Number(dropped));
                break;
            case ObjectiveType.kill:
                if (!tutorial)
                {
                    Infosetter(animalToKill);
                }

                break;
        }
    }

    /// <summary>Fills the HUD labels of a kill objective; a kind without a hunt text changes nothing.</summary>
    public void Infosetter(AnimalType obj)
    {
        if (!PreyKinds.TryGet(obj, out var kind) || kind.HuntText is not { } text)
        {
            return;
        }

        SetText(infoText, text);
        SetText(totallText, Number(totalKill));
        SetText(toBeText, "0");
    }

    /// <summary>The eagle ate a prey of <paramref name="animal"/>.</summary>
    public void CheckObjectiveCompleteKilling(AnimalType animal)
    {
        if (animal != animalToKill || !TakesReports)
        {
            return;
        }

        Killed++;
        ShowCount(Killed);
        if (Killed >= totalKill)
        {
            ObjectiveComplete();
        }
    }

    /// <summary>The eagle flew through a ring.</summary>
    public void checkpointObj()
    {
        if (!TakesReports)
        {
            return;
        }

        CheckPointCollected++;
        ShowCount(CheckPointCollected);
        if (CheckPointCollected < totalCheckPoint)
        {
            var next = CheckPointCollected < Checkpoints.Length ? Checkpoints[CheckPointCollected] : null;
            next?.SetActive(true);
            if (arrow != null)
            {
                arrow.target = next;
                arrow.GameObject.SetActive(true);
            }

            return;
        }

        // The chain is done: its arrow goes before the next objective (which may show it again at once) begins.
        arrow?.GameObject.SetActive(false);
        ObjectiveComplete();
    }

    /// <summary>The eagle delivered prey at the nest.</summary>
    public void DropPointobj()
    {
        if (!TakesReports)
        {
            return;
        }

        dropped++;
        ShowCount(dropped);
        if (dropped >= totalDrop)
        {
            ObjectiveComplete();
        }
    }

    /// <summary>Completes the objective: asks the level flow for the next one, raises the event, deactivates itself.</summary>
    public void ObjectiveComplete()
    {
        if (_done)
        {
            return;
        }

        if (tutorial)
        {
            _done = true;
            TutorialObjectiveCompleted?.Invoke(this);
            return;
        }

        CancelInvoke(nameof(ObjectiveComplete));
        isCompleted = true;
        _done = true;
        var gm = LevelFlowHere();
        // Only the objective in progress moves the level on; one completed out of turn just stands done.
        if (gm != null && gm.CurrentObjectiveIs(this))
        {
            gm.ShowMissionDialog(gm.currentObjective + 1);
            Log.Info(ObjectiveLine(gm.currentObjective));
            if (type == ObjectiveType.Cutscene)
            {
                gm.gameplayPanel?.SetActive(false);
            }
        }

        OnObjectiveComplete.Invoke();
        GameObject.SetActive(false);
    }

    private void ShowCount(int count)
    {
        if (!tutorial)
        {
            SetText(toBeText, Number(count));
        }
    }

    private static void SetText(Talon.Engine.UI.Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // PERF: the log line of each objective number, made with the level's objectives rather than as each one begins.
    private const int LastPreparedLine = 15;
    private static readonly PreparedTable<string> ObjectiveLines = new(static n => "Current Objective No." + Number(n), maxKey: LastPreparedLine);

    private static string ObjectiveLine(int number) => ObjectiveLines[number];
}
