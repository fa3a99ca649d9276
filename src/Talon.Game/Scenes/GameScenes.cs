using Talon.Engine.Core;

namespace Talon.Game.Scenes;

/// <summary>The game's four scenes, registered in order: the splash (the start scene), "MainMenu", "GamePlay", "tutorial".</summary>
public static class GameScenes
{
    /// <summary>The first scene; it is never loaded by name.</summary>
    public const string Splash = "Splash";

    /// <summary>The menus.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>The levels of both modes.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>The first-play tutorial.</summary>
    public const string Tutorial = "tutorial";

    /// <summary>Registers every scene builder with the host's scene manager.</summary>
    /// <param name="host">The host.</param>
    /// <param name="testing">A development override: the mode and level (counted from 1) "GamePlay" plays.</param>
    public static void Register(GameHost host, (int Mode, int Level)? testing = null)
    {
        host.Scenes.Register(Splash, SplashScene.Build);
        host.Scenes.Register(MainMenu, MainMenuScene.Build);
        host.Scenes.Register(GamePlay, scene => GamePlayScene.Build(scene, testing));
        host.Scenes.Register(Tutorial, TutorialScene.Build);
        host.Scenes.Register(GalleryScene.SceneName, GalleryScene.Build);
        host.Scenes.Register(HouseAdGalleryScene.SceneName, HouseAdGalleryScene.Build);
    }
}
