namespace Talon.Engine.Core;

/// <summary>
/// A background scene load. The build runs one chunk per frame; progress climbs to 0.9 as the build finishes and
/// stays there until <see cref="AllowSceneActivation"/> is true, then the scene activates at the end of a frame.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, Scene scene, IEnumerator<float> build)
    {
        SceneName = sceneName;
        Scene = scene;
        Build = build;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Progress from 0 to 1 (0.9 while built and waiting for activation).</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has been activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True if the load was dropped in favour of another scene change.</summary>
    public bool IsCancelled { get; internal set; }

    /// <summary>Whether the scene may become active as soon as it is built.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene as far as it is built: what can be readied ahead of it (the renderer uploads its meshes)
    /// may look, but it is not live until activated.</summary>
    public Scene Scene { get; }

    internal IEnumerator<float> Build { get; }

    internal bool Built { get; set; }
}
