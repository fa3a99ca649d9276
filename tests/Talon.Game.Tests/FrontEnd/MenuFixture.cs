using Talon.Engine.Core;
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Scenes;

namespace Talon.Game.Tests.FrontEnd;

/// <summary>The real menu scene in a headless host, with its parts at hand, a log and a store set up beforehand.</summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Dt = 0.02f;
    public const string SceneName = "menu-under-test";

    /// <param name="prefs">Sets up the store before the menu starts.</param>
    /// <param name="folder">The game's folders; the shared temp folder when null (a test that saves controls passes its own).</param>
    /// <param name="store">The store the game uses in place of <see cref="Prefs"/> (then left unused).</param>
    public MenuFixture(Action<MemoryPreferenceStore>? prefs = null, string? folder = null, IPreferenceStore? store = null)
    {
        Log = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(Log);
        Prefs = new MemoryPreferenceStore();
        prefs?.Invoke(Prefs);
        Host = TalonGame.CreateHost(new GameStartOptions
        {
            Paths = DataPaths.Under(folder ?? Path.GetTempPath()),
            Log = log,
            Preferences = store ?? Prefs,
            Seed = 3,
            CatchHookExceptions = false,
        });
        Host.Scenes.Register(SceneName, scene => { Parts = MainMenuScene.BuildParts(scene); });
        Host.Start(SceneName);
        Host.Step(2, Dt);
    }

    public GameHost Host { get; }

    public MemoryLogSink Log { get; }

    public MemoryPreferenceStore Prefs { get; }

    public MenuParts Parts { get; private set; } = null!;

    public int AdCalls(string call) => Log.Lines.Count(l => l.EndsWith("(ads) " + call, StringComparison.Ordinal));

    public void Seconds(float seconds) => Host.StepSeconds(seconds, Dt);

    /// <summary>Opens character selection the way a player does (the tutorial already done).</summary>
    public void OpenCharacters()
    {
        Parts.Play.Click();
        Seconds(2.1f);
        Assert.True(Parts.Characters.GameObject.ActiveInHierarchy);
    }

    public void Dispose() => Host.Dispose();
}
