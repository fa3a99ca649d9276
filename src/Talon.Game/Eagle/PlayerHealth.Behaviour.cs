using Talon.Engine.Ai;
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Services;
using Talon.Game.Ambient;
using Talon.Game.LevelFlow;

namespace Talon.Game.Eagle;

/// <summary>The vitals' behaviour: hunger clock, damage, catching, rings and delivery.</summary>
public partial class PlayerHealth
{
    // PERF: the ring bursts, made ahead and shown again: one is made when the eagle starts, another only when a ring is
    // passed while every burst is still up.
    private readonly List<GameObject> _bursts = new(4);
    private bool _refilledAfterStarving;
    private bool _secondStarvationReported;

    /// <summary>The eagle on the same object; its attack flag gates catching.</summary>
    public HarpyEagleCharacterScript? Hec;

    /// <summary>Haptic pulses played (for the development view and tests).</summary>
    public int VibrateCount { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Hec = GetComponent<HarpyEagleCharacterScript>();
        StartingHealth = CurrentHealth;
        if (bars != null)
        {
            bars.SetMaxHealth(StartingHealth);
            bars.HungerSetter(CurrentHunger);
        }

        if (GameManager.instance != null && GameManager.instance.modeNo == 1)
        {
            arrow?.SetActive(true);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // The eagle is live from the scene's load, before the level flow has read the mode: look again once it has.
        if (GameManager.instance != null && GameManager.instance.modeNo == 1)
        {
            arrow?.SetActive(true);
        }

        if (checkPointParticles != null && _bursts.Count == 0)
        {
            var burst = Instantiate(checkPointParticles, Transform.Position, Transform.Rotation);
            burst.SetActive(false);
            _bursts.Add(burst);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (picked && arrowlocation)
        {
            arrow?.SetActive(true);
        }

        var hunger = bars?.hungerSlider;
        if (hunger != null && !notDecreasing)
        {
            hunger.Value -= hungerSpeed * dt;
            var value = hunger.Value;
            if (value <= 0f && !healtFail)
            {
                GameManager.instance?.Revive();
                healtFail = true;
            }
            else if (healtFail && value > 0f)
            {
                _refilledAfterStarving = true;
            }
            else if (value <= 0f && _refilledAfterStarving && !_secondStarvationReported)
            {
                // One revive per level: starving again after it fails the level.
                _secondStarvationReported = true;
                GameManager.instance?.LevelFailed(GameManager.StarvedReason);
            }

            lowHungerImg?.SetActive(value <= 20f);
        }

        if (picked)
        {
            pickedTime += dt;
            if (arrowlocation)
            {
                arrow?.SetActive(true);
            }
        }
        else
        {
            pickedTime = 0f;
        }
    }

    /// <summary>An animal's strike: health drops by <paramref name="damage"/>; at 0 or less the death event runs (again on every further hit).</summary>
    public void DamagePlayer(int damage)
    {
        CurrentHealth -= damage;
        bars?.SetHealth(CurrentHealth);
        DamageEvent.Invoke();
        if (CurrentHealth <= 0)
        {
            DeathEvent.Invoke();
        }
    }

    /// <summary>Raises the death event.</summary>
    public void PlayerDeath() => DeathEvent.Invoke();

    /// <summary>One short haptic pulse (also a rumble on any game controller).</summary>
    public void Vibrate()
    {
        VibrateCount++;
        Host.GetService<Haptics>()?.Transient(0.25f, 0.7f);
    }

    /// <summary>The eagle's call (for animation events).</summary>
    public void SoundCaller() => AudioManager.instance?.EagleCall();

    /// <inheritdoc />
    protected override void OnContactBegan(in Contact contact)
    {
        var o = contact.Other;
        if ((o.CompareTag("Animal") || o.CompareTag("Enemy")) && !picked && Hec != null && Hec.attack)
        {
            Catch(o);
        }

        if (o.CompareTag("checkpoint"))
        {
            o.GetComponent<IInteractable>()?.interact();
            AudioManager.instance?.CheckPointSound();
            Music.MusicDirector.Cue(Host, Music.MusicCue.Ring);
            if (checkPointParticles != null)
            {
                ShowBurst(checkPointParticles);
            }
        }

        if (o.CompareTag("drop") && picked)
        {
            Deliver(o);
        }
    }

    private void ShowBurst(ObjectTemplate template)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            var burst = _bursts[i];
            if (!burst.IsDestroyed && burst.GetComponent<EffectLifetime>() is { Free: true })
            {
                burst.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                burst.SetActive(true);
                return;
            }
        }

        _bursts.Add(Instantiate(template, Transform.Position, Transform.Rotation));
    }

    private void Catch(GameObject o)
    {
        Vibrate();
        Music.MusicDirector.Cue(Host, Music.MusicCue.Catch);
        var agent = o.GetComponent<AiAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }

        var id = o.GetComponent<Identity>()?.id ?? 0;
        var mover = o.GetComponent<Mover>();
        if (mover != null)
        {
            mover.move = false;
            var animator = o.GetComponent<Animator>();
            if (animator != null)
            {
                animator.Enabled = false;
            }

            var body = o.GetComponent<Rigidbody>();
            if (body != null)
            {
                Destroy(body);
            }
        }

        if (pickedTransform != null)
        {
            o.Transform.SetParent(pickedTransform, worldPositionStays: true);
            o.Transform.SetPositionAndRotation(pickedTransform.Position, pickedTransform.Rotation);
        }

        if ((uint)id < (uint)dummyanimals.Length)
        {
            dummyanimals[id]?.SetActive(true);
        }

        PickedObj = o;
        o.SetActive(false);
        picked = true;
        dropped = false;
        preyCatchImage?.SetActive(true);
    }

    private void Deliver(GameObject nest)
    {
        picked = false;
        dropped = true;
        nest.GetComponent<IInteractable>()?.interact();
        var prey = PickedObj;
        if (prey != null)
        {
            GiveDeliveryBody(prey);
        }

        AudioManager.instance?.CheckPointSound();
        Music.MusicDirector.Cue(Host, Music.MusicCue.Delivery);
        if (prey != null)
        {
            prey.Layer = Layers.IgnoreRaycast;
            var enemy = prey.GetComponent<Enemy>();
            enemy?.hudObj?.SetActive(false);
            var holder = DeliveryHolder();
            prey.Transform.SetParent(holder, worldPositionStays: true);
            if (DropTransform != null)
            {
                prey.Transform.SetPositionAndRotation(DropTransform.Position, DropTransform.Rotation);
            }

            prey.SetActive(true);
        }

        PickedObj = null;
        foreach (var dummy in dummyanimals)
        {
            dummy?.SetActive(false);
        }

        arrow?.SetActive(false);
    }

    // A delivered prey gains a body (unless it has one) and a small box, so it drops into the nest: the ones made
    // with it when it has them.
    private static void GiveDeliveryBody(GameObject prey)
    {
        var enemy = prey.GetComponent<Enemy>();
        var kitBody = enemy?.deliveryBody is { IsDestroyed: false } b ? b : null;
        var kitBox = enemy?.deliveryBox is { IsDestroyed: false } x ? x : null;
        if (!HasOwnBody(prey, kitBody))
        {
            if (kitBody != null)
            {
                kitBody.Enabled = true;
            }
            else
            {
                prey.AddComponent<Rigidbody>();
            }
        }

        if (kitBox != null)
        {
            kitBox.Enabled = true;
        }
        else
        {
            prey.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.5f);
        }
    }

    private static bool HasOwnBody(GameObject prey, Rigidbody? kit)
    {
        var components = prey.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody body && body != kit && !body.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    // Delivered prey stays in the level under its first objective; in the timed mode that is the timed mission's own.
    private static Transform? DeliveryHolder()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return null;
        }

        var list = gm.modeNo == 0 ? gm.levels : gm.MissionList;
        var mission = gm.currentLevel >= 0 && gm.currentLevel < list.Length ? list[gm.currentLevel] : null;
        return mission != null && mission.objectives.Length > 0 ? mission.objectives[0].Transform : null;
    }
}
