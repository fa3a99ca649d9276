using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Scenes;

namespace Talon.Game.Music;

/// <summary>
/// Plays the score on the music bus and makes it follow the play. Every loop runs from the same moment, so they stay
/// in time; what changes is how loud each is: the menu theme in the menus, in flight the calm score of the part of the
/// valley the eagle is over, the hunting layer while a target is listed, the held tension while slow motion runs.
/// Changes wait for the next bar (the tension and the phrases for the next beat) and then cross-fade, so nothing is
/// ever cut off. The pause panel, an advert and photo mode duck it (the mixer's own rule); the slider sets the bus.
/// </summary>
public sealed class MusicDirector : IFrameSystem
{
    private const int Layers = 6;
    private const int Menu = 0;
    private const int Valley = 1;
    private const int Forest = 2;
    private const int Lake = 3;
    private const int Hunt = 4;
    private const int Tension = 5;

    private readonly GameHost _host;
    private readonly int[] _handles = new int[Layers];
    private readonly float[] _level = new float[Layers];
    private readonly float[] _target = new float[Layers];
    private readonly float[] _wanted = new float[Layers];
    private readonly bool[] _cues = new bool[5];
    private MusicScore.Score? _score;
    private long _bar = -1;
    private long _beat = -1;
    private int _region = Valley;
    private Scene? _scene;
    private HarpyEagleUserControllerScript? _eagle;
    private float _lookAgain;

    private MusicDirector(GameHost host) => _host = host;

    /// <summary>The layer the director has made loudest now (for the log and tests).</summary>
    public string Leading
    {
        get
        {
            var best = 0;
            for (var i = 1; i < Layers; i++)
            {
                best = _level[i] > _level[best] ? i : best;
            }

            return _level[best] <= 0f ? "none" : Names[best];
        }
    }

    /// <summary>How loud a layer is now, 0 to 1 ("menu", "valley", "forest", "lake", "hunt", "tension").</summary>
    public float LevelOf(string layer) => Array.IndexOf(Names, layer) is var i and >= 0 ? _level[i] : 0f;

    private static readonly string[] Names = ["menu", "valley", "forest", "lake", "hunt", "tension"];

    /// <summary>Puts the director in place (once) and starts rendering the score on a worker.</summary>
    public static MusicDirector Install(GameHost host)
    {
        if (host.GetService<MusicDirector>() is { } existing)
        {
            return existing;
        }

        MusicScore.Prepare();
        var director = new MusicDirector(host);
        host.SetService(director);
        host.AddSystem(FramePhase.EndOfFrame, director);
        return director;
    }

    /// <summary>Asks for a phrase (a catch, a delivery, a ring, the results, a failure), played on the next beat.</summary>
    public static void Cue(GameHost host, MusicCue cue) => host.GetService<MusicDirector>()?.Queue(cue);

    /// <summary>Queues <paramref name="cue"/> for the next beat.</summary>
    public void Queue(MusicCue cue) => _cues[(int)cue] = true;

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase)
    {
        var mixer = host.GetService<AudioMixer>();
        if (mixer == null || (_score == null && !MusicScore.IsReady))
        {
            return;
        }

        _score ??= MusicScore.Get();
        if (!mixer.IsPlaying(_handles[0]))
        {
            Start(mixer);
        }

        Choose(host);
        var position = mixer.PositionOf(_handles[0]);
        var beat = (long)(position / (MusicScore.SamplesPerBar / (double)MusicScore.BeatsPerBar));
        var bar = beat / MusicScore.BeatsPerBar;
        if (bar != _bar)
        {
            _bar = bar;
            for (var i = 0; i < Layers; i++)
            {
                _target[i] = _wanted[i];
            }
        }

        if (beat != _beat)
        {
            _beat = beat;
            _target[Tension] = _wanted[Tension];
            PlayCues(mixer);
        }

        // A beat's fade for the hunt and the tension, two bars' for the scores changing under them.
        var dt = host.Time.UnscaledDeltaTime;
        for (var i = 0; i < Layers; i++)
        {
            var seconds = i >= Hunt ? MusicScore.BeatSeconds : 2f * MusicScore.BeatSeconds * MusicScore.BeatsPerBar;
            var step = dt / seconds;
            _level[i] = _level[i] < _target[i] ? MathF.Min(_target[i], _level[i] + step) : MathF.Max(_target[i], _level[i] - step);
            mixer.SetVolume(_handles[i], _level[i]);
        }
    }

    private void Start(AudioMixer mixer)
    {
        var loops = _score!.Loops;
        for (var i = 0; i < Layers; i++)
        {
            mixer.Stop(_handles[i]);
            _handles[i] = mixer.Play(loops[i], _level[i], loop: true, this, AudioBus.Music, VoicePlacement.Centre, followsGameTime: false);
        }

        _bar = -1;
        _beat = -1;
    }

    private void Choose(GameHost host)
    {
        Array.Clear(_wanted);
        var scene = host.Scenes.ActiveScene;
        var name = scene.Name;
        if (name != GameScenes.GamePlay && name != GameScenes.Tutorial)
        {
            _wanted[Menu] = 1f;
            _eagle = null;
            return;
        }

        var eagle = Eagle(host, scene);
        if (eagle != null)
        {
            _region = RegionAt(eagle.Transform.Position.X, eagle.Transform.Position.Z);
        }

        var gm = GameManager.instance;
        var ended = gm != null && !gm.IsDestroyed && (gm.levelComp || gm.levelfailed);
        _wanted[_region] = ended ? 0.25f : 1f;
        if (ended || eagle == null)
        {
            return;
        }

        _wanted[Hunt] = eagle.target != null ? 0.85f : 0f;
        var slowed = host.Time.ActiveRequest("slow motion") != null || host.Time.ActiveRequest("first-attack freeze") != null;
        _wanted[Tension] = slowed ? 0.8f : 0f;
    }

    /// <summary>The part of the valley a point is over: by the lake, in the forest, or the open valley.</summary>
    internal static int RegionAt(float x, float z)
    {
        var lake = WorldArt.LakeCenter;
        var dx = x - lake.X;
        var dz = z - lake.Y;
        if ((dx * dx) + (dz * dz) < 110f * 110f)
        {
            return Lake;
        }

        return WorldArt.ForestMask(x, z) > 0.5f ? Forest : Valley;
    }

    // The eagle of the level or the tutorial, looked up again at most once a second when it is missing.
    private HarpyEagleUserControllerScript? Eagle(GameHost host, Scene scene)
    {
        if (_scene != scene)
        {
            _scene = scene;
            _eagle = null;
            _lookAgain = 0f;
        }

        if (_eagle is { IsDestroyed: false, IsActiveAndEnabled: true })
        {
            return _eagle;
        }

        _lookAgain -= host.Time.UnscaledDeltaTime;
        if (_lookAgain > 0f)
        {
            return null;
        }

        _lookAgain = 1f;
        _eagle = host.FindObjectOfType<HarpyEagleUserControllerScript>();
        return _eagle;
    }

    private void PlayCues(AudioMixer mixer)
    {
        for (var i = 0; i < _cues.Length; i++)
        {
            if (!_cues[i])
            {
                continue;
            }

            _cues[i] = false;
            var clip = (MusicCue)i switch
            {
                MusicCue.Catch => _score!.Catch,
                MusicCue.Delivery => _score!.Delivery,
                MusicCue.Ring => _score!.Ring,
                MusicCue.Results => _score!.Results,
                _ => _score!.Failure,
            };
            mixer.Play(clip, 1f, loop: false, this, AudioBus.Music, VoicePlacement.Centre, followsGameTime: false);
        }
    }
}
