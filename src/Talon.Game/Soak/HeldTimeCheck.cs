using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Ai;
using Talon.Engine.Core;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;

namespace Talon.Game.Soak;

/// <summary>
/// The soak's rule for game time behind the pause panel, a full-screen advert and photo mode: from one frame to the
/// next while one of them is up, the clock, hunger and the eagle and prey stand still and the scale is 0; when none is
/// up, no hold of theirs is left behind. It reads what the player sees (the panel, the advert, photo mode), not the
/// requests, so a system that forgets to ask is caught as well as one that writes over another.
/// </summary>
internal sealed class HeldTimeCheck
{
    private readonly List<AiAgent> _prey = new(256);
    private readonly List<Vector3> _preyAt = new(256);
    private Scene? _scene;
    private bool _held;
    private float _clock;
    private float _hunger;
    private Vector3 _eagle;

    /// <summary>Checks the frame that just ran; returns the broken rule, or null.</summary>
    public string? After(GameHost host)
    {
        var gm = GameManager.instance;
        var scene = host.Scenes.ActiveScene;
        // From the moment play begins; a level setting itself up behind an advert (placing the eagle) is not time passing.
        var live = gm != null && !gm.IsDestroyed && ReferenceEquals(gm.GameObject.Scene, scene) && gm.player != null && gm.gameStarted;
        var advert = host.GetService<HouseAdNetwork>()?.ShowingFormat;
        var photo = PhotoMode.instance is { IsDestroyed: false, IsActive: true };
        var tutorial = Talon.Game.Tutorial.TutorialManager.instance;
        var paused = (live && gm!.gamePaused) ||
                     (tutorial != null && !tutorial.IsDestroyed && ReferenceEquals(tutorial.GameObject.Scene, scene) &&
                      tutorial.GetComponent<Talon.Game.Tutorial.TutorialPause>() is { Paused: true });
        var held = advert != null || photo || paused;
        var why = advert != null ? $"a {advert} advert" : photo ? "photo mode" : "the pause panel";

        string? problem = null;
        if (held && host.Time.TimeScale != 0f)
        {
            problem = $"the time scale is {host.Time.TimeScale} behind {why}";
        }
        else if (!held && host.Time.PlaySuspended)
        {
            problem = "play is still held with no pause panel, advert or photo mode up: " + ActiveHolds(host);
        }
        else if (held && _held && live && ReferenceEquals(scene, _scene))
        {
            problem = Compare(gm!, why);
        }

        _held = held && live;
        _scene = scene;
        if (live)
        {
            Take(gm!, host);
        }

        return problem;
    }

    private string? Compare(GameManager gm, string why)
    {
        if (gm.mytime != _clock)
        {
            return $"the clock moved from {_clock} to {gm.mytime} behind {why}";
        }

        if (Hunger() != _hunger)
        {
            return $"hunger moved from {_hunger} to {Hunger()} behind {why}";
        }

        if (gm.player!.Transform.Position != _eagle)
        {
            return $"the eagle moved from {_eagle} to {gm.player.Transform.Position} behind {why}";
        }

        for (var i = 0; i < _prey.Count; i++)
        {
            var prey = _prey[i];
            if (!prey.IsDestroyed && prey.Transform.Position != _preyAt[i])
            {
                return $"{prey.GameObject.Name} moved from {_preyAt[i]} to {prey.Transform.Position} behind {why}";
            }
        }

        return null;
    }

    private void Take(GameManager gm, GameHost host)
    {
        _clock = gm.mytime;
        _hunger = Hunger();
        _eagle = gm.player!.Transform.Position;
        _prey.Clear();
        host.FindObjectsOfType(_prey);
        _preyAt.Clear();
        for (var i = 0; i < _prey.Count; i++)
        {
            _preyAt.Add(_prey[i].Transform.Position);
        }
    }

    private static float Hunger() => PlayerHealth.instance?.bars?.hungerSlider?.Value ?? 0f;

    private static string ActiveHolds(GameHost host)
    {
        var names = new List<string>();
        foreach (var request in host.Time.Requests)
        {
            if (request.IsActive && request.SuspendsPlay)
            {
                names.Add(request.Name);
            }
        }

        return string.Join(", ", names);
    }
}
