/*
 * Runs a real host for the UI tests without a window: input is written straight into InputState,
 * and each helper steps the host so that the UI handles it before the call returns.
 */
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.UI;

namespace Talon.Engine.Tests.UI;

/// <summary>A host with input and UI installed and one canvas, built by <c>build</c>, at a chosen window size.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The screen size and the scene must be in place before Start, and the closing Step lets the
    /// UI run once, so tests find finished positions.
    /// </summary>
    public UiFixture(Action<Transform> build, float width = 1280f, float height = 720f)
    {
        Host = new GameHost();
        Input = InputSystem.Install(Host);
        Ui = UiSystem.Install(Host);
        Input.SetScreenSize(new Vector2(width, height));
        Host.Scenes.Register("ui", scene => build(UiFactory.Canvas(scene, "Canvas").Transform));
        Host.Start("ui");
        Host.Step();
    }

    public GameHost Host { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    /// <summary>
    /// Leaves the button held down, so that DragTo and Release can follow.
    /// </summary>
    public void Press(Vector2 at)
    {
        Input.SetMousePosition(at);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
    }

    public void DragTo(Vector2 at)
    {
        Input.SetMousePosition(at);
        Host.Step();
    }

    public void Release()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>
    /// Down and up fall in separate steps; set within one step, the key would already be up when
    /// the UI looked at it.
    /// </summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
