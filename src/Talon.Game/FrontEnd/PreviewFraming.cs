using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Game.FrontEnd;

/// <summary>
/// Frames the preview camera: the whole eagle, or (<see cref="CloseUp"/>) a close view of its head for trying on
/// glasses, which are too small to judge from the whole-bird view. The camera keeps its direction and the subject
/// keeps its place on the screen (left of the shop), and it eases between the two in real time.
/// </summary>
public class PreviewFraming : Component
{
    /// <summary>The part the close view is about (the eagle's head).</summary>
    public Transform? subject;

    /// <summary>The turntable the eagle turns on: held facing the camera in the close view.</summary>
    public Turntable? turntable;

    /// <summary>Distance from the camera to the subject in the close view, in metres.</summary>
    public float closeDistance = 1.9f;

    /// <summary>The turntable's angle in the close view: the face a little turned, so both lenses show.</summary>
    public float closeYaw = 195f;

    private Vector3 _widePosition;
    private Vector3 _wideForward;
    private float _blend;
    private bool _started;

    /// <summary>True for the close view of the head.</summary>
    public bool CloseUp { get; set; }

    /// <inheritdoc />
    protected override void Start() => Remember();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_started)
        {
            Remember();
        }

        var target = CloseUp ? 1f : 0f;
        _blend += (target - _blend) * (1f - MathF.Exp(-Time.UnscaledDeltaTime * 7f));
        if (MathF.Abs(target - _blend) < 0.001f)
        {
            _blend = target;
        }

        if (turntable != null)
        {
            turntable.Hold = CloseUp ? closeYaw : null;
        }

        if (subject == null)
        {
            return;
        }

        // The close view looks along the same direction, from where the subject sits as far off the line of sight,
        // scaled down to the near distance, as the whole-bird view has it.
        var head = subject.Position;
        var wideDistance = Vector3.Dot(head - _widePosition, _wideForward);
        var across = (head - _widePosition) - _wideForward * wideDistance;
        var scale = wideDistance > 0.01f ? closeDistance / wideDistance : 1f;
        var close = head - _wideForward * closeDistance - across * scale;
        Transform.Position = Vector3.Lerp(_widePosition, close, _blend);
        Transform.LookAt(Transform.Position + _wideForward);
    }

    private void Remember()
    {
        _widePosition = Transform.Position;
        _wideForward = Transform.Forward;
        _started = true;
    }
}
