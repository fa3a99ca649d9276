/*
 * Lets another thread inspect and steer the running game without touching its objects from
 * outside. Post queues an action, Run carries out the queue on the game's thread, and Ask and
 * Describe block their caller until their action has answered or ten seconds have passed. They
 * must therefore be called from a thread other than the game's, with the probe already added to
 * the host.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Desktop.Tests;

/// <summary>Answers the walker's questions on the game's own thread, once per frame.</summary>
internal sealed class MenuProbe : IFrameSystem
{
    private readonly ConcurrentQueue<Action<GameHost>> _work = new();

    /// <summary>
    /// Written by the game's thread each frame and polled by the walker, hence volatile.
    /// </summary>
    public volatile string SceneName = "";

    public void Post(Action<GameHost> action) => _work.Enqueue(action);

    public Vector2? Ask(string path)
    {
        var answer = new TaskCompletionSource<Vector2?>();
        Post(host =>
        {
            // The part before the first slash names a root object and the rest is looked up below
            // it, so a path needs at least one slash.
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var root = host.Scenes.ActiveScene.FindRoot(path[..slash]);
            var target = root?.Transform.Find(path[(slash + 1)..]);
            var rect = target?.GameObject.GetComponent<RectTransform>();
            var button = target?.GameObject.GetComponent<Selectable>();
            var ready = target != null && target.GameObject.ActiveInHierarchy && rect != null && rect.ScreenRect.Width > 0 && (button == null || button.Interactable);
            // The UI lays out from the bottom-left corner; the window counts from the top.
            var centre = ready ? rect!.ScreenRect.Center : Vector2.Zero;
            // On a screen 720 high, a centre at y 700 becomes 20.
            answer.SetResult(ready ? new Vector2(centre.X, host.RequireService<Talon.Engine.Input.InputState>().ScreenSize.Y - centre.Y) : null);
        });
        // Null means either not ready or no answer in time; the caller may simply ask again.
        return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : null;
    }

    public string Describe(string path)
    {
        var answer = new TaskCompletionSource<string>();
        Post(host =>
        {
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var root = host.Scenes.ActiveScene.FindRoot(path[..slash]);
            var target = root?.Transform.Find(path[(slash + 1)..]);
            var rect = target?.GameObject.GetComponent<RectTransform>();
            answer.SetResult($"t {host.Time.TimeSinceStart} scale {host.Time.TimeScale} frames {host.Time.FrameCount} loading {host.Scenes.ActiveScene.FindRoot("LoadingCanvas")?.Transform.Find("LoadingPanel")?.GameObject.ActiveSelf}, scene {host.Scenes.ActiveSceneName}, root {root != null}, found {target != null}, active {target?.GameObject.ActiveInHierarchy}, rect {rect?.ScreenRect}");
        });
        return answer.Task.Wait(TimeSpan.FromSeconds(10)) ? answer.Task.Result : "no answer";
    }

    public void Run(GameHost host, FramePhase phase)
    {
        SceneName = host.Scenes.ActiveSceneName;
        while (_work.TryDequeue(out var action))
        {
            action(host);
        }
    }
}
