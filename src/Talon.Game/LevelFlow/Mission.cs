using Talon.Engine.Core;

namespace Talon.Game.LevelFlow;

/// <summary>One level: where the eagle starts, the objectives in play order, the clock time and the cutscenes.</summary>
public class Mission : Component
{
    /// <summary>Where the eagle is placed when play begins.</summary>
    public Transform? playerSpawnPoint;

    /// <summary>The objectives in play order.</summary>
    public Objective[] objectives = [];

    /// <summary>Not read by the game.</summary>
    public int currentMission;

    /// <summary>Starting value of the clock in the timed mode, in seconds.</summary>
    public float levelTime;

    /// <summary>Not read by the game.</summary>
    public string objStatement = "";

    /// <summary>The mission opens with a cutscene.</summary>
    public bool cutsceneStart;

    /// <summary>The opening cutscene (carries a cutscene player).</summary>
    public GameObject? cutsceneStarting;

    /// <summary>The mission closes with a cutscene.</summary>
    public bool levelCompcutscene;

    /// <summary>The closing cutscene (carries a cutscene player).</summary>
    public GameObject? levelComp;

    /// <summary>Not read by the game.</summary>
    public GameObject? levelfaliedcutscene;

    /// <summary>Not read by the game.</summary>
    public GameObject[] hudElements = [];

    /// <summary>Not read by the game: the reward comes from the level index.</summary>
    public int reward;
}
