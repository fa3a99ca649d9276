using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;

namespace Talon.Game.Ambient;

/// <summary>An object that jumps forwards and up when the player presses on it.</summary>
public class OnMouseDownScript : Component
{
    /// <summary>Presses seen.</summary>
    public int Presses { get; private set; }

    /// <summary>The press: an impulse of (forward + up) × 5 on its own body.</summary>
    public void OnMouseDown()
    {
        Presses++;
        GetComponent<Rigidbody>()?.AddImpulse((Vector3.UnitZ + Vector3.UnitY) * 5f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        var camera = Camera.Live(Host);
        if (input == null || camera == null || !input.GetMouseButtonDown(MouseButton.Left))
        {
            return;
        }

        var size = input.ScreenSize;
        var ndc = new Vector2(input.MousePosition.X / size.X * 2f - 1f, 1f - input.MousePosition.Y / size.Y * 2f);
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * (MathF.PI / 180f));
        var t = camera.Transform;
        var dir = t.Forward + t.Right * (ndc.X * tan * size.X / size.Y) + t.Up * (ndc.Y * tan);
        if (PhysicsWorld.Of(GameObject).Raycast(t.Position, dir, out var hit, camera.FarClip, ~0) && hit.GameObject == GameObject)
        {
            OnMouseDown();
        }
    }
}
