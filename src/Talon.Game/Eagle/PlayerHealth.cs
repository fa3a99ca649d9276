using Talon.Engine.Core;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;

namespace Talon.Game.Eagle;

/// <summary>
/// The eagle's vitals and carrying state, reached through <see cref="instance"/>. The hunger level itself is the
/// value of the hunger bar (<c>bars.hungerSlider</c>).
/// </summary>
public partial class PlayerHealth : Component
{
    /// <summary>The live instance, set when the component is loaded, before any first frame.</summary>
    public static PlayerHealth? instance;

    /// <summary>Health points.</summary>
    public int CurrentHealth = 100;

    /// <summary>Maximum and starting value of the hunger bar.</summary>
    public int CurrentHunger = 100;

    /// <summary>Hunger lost per second of game time.</summary>
    public float hungerSpeed = 0.3f;

    /// <summary>The health and hunger bars.</summary>
    public Bars? bars;

    /// <summary>When true hunger does not drop (the timed mode).</summary>
    public bool notDecreasing;

    /// <summary>Warning shown while hunger is 20 or less.</summary>
    public GameObject? lowHungerImg;

    /// <summary>Copy of <see cref="CurrentHealth"/> taken when the eagle becomes active.</summary>
    public int StartingHealth;

    /// <summary>Raised on every damage.</summary>
    public UiEvent DamageEvent { get; } = new();

    /// <summary>Raised on damage that leaves no health, and by <c>PlayerDeath</c>.</summary>
    public UiEvent DeathEvent { get; } = new();

    /// <summary>Effect copied at the eagle when it passes a ring.</summary>
    public ObjectTemplate? checkPointParticles;

    /// <summary>The caught prey while carried or being eaten.</summary>
    public GameObject? PickedObj;

    /// <summary>Prey is being carried (or eaten).</summary>
    public bool picked;

    /// <summary>The talons point that caught prey hangs from.</summary>
    public Transform? pickedTransform;

    /// <summary>Where prey is placed to be eaten.</summary>
    public Transform? EatTransform;

    /// <summary>Where delivered prey is released.</summary>
    public Transform? DropTransform;

    /// <summary>Seconds the current prey has been carried; 0 while nothing is.</summary>
    public float pickedTime;

    /// <summary>Catch notice shown on every catch.</summary>
    public GameObject? preyCatchImage;

    /// <summary>The guidance arrow object.</summary>
    public GameObject? arrow;

    /// <summary>The current objective wants the arrow while prey is carried.</summary>
    public bool arrowlocation;

    /// <summary>The last carried prey was delivered.</summary>
    public bool dropped;

    /// <summary>Starvation has been reported in this level.</summary>
    public bool healtFail;

    /// <summary>Display models of carried prey, indexed by the prey's <see cref="Identity.id"/>.</summary>
    public GameObject[] dummyanimals = [];

    /// <inheritdoc />
    protected override void OnCreate() => instance = this;
}
