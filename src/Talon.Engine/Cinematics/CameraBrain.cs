using Talon.Engine.Core;
using Talon.Engine.Rendering;

namespace Talon.Engine.Cinematics;

/// <summary>
/// Sits on the object of a real <see cref="Camera"/> and, in the late phase of every frame, moves it to the live
/// <see cref="VirtualCamera"/>'s placement and field of view. When the live camera changes it blends over
/// <see cref="BlendTime"/> seconds (eased in and out) from where the view was; the first camera it sees is a cut.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _from;
    private CameraState _fromState;
    private float _blendElapsed;
    private bool _hasOutput;

    /// <summary>Length of a blend between virtual cameras in seconds (0 cuts).</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The virtual camera the view belongs to (or is blending to), or null.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>True while a blend runs.</summary>
    public bool IsBlending { get; private set; }

    /// <summary>What the brain gave the real camera at its last update.</summary>
    public CameraState Output { get; private set; }

    /// <summary>Moves the real camera for this frame; the late hook calls it.</summary>
    public void Drive(float deltaTime)
    {
        var live = VirtualCameraRegistry.Of(Host).Live();
        if (live == null)
        {
            return;
        }

        live.UpdateState(deltaTime);
        if (live != LiveCamera)
        {
            if (_hasOutput && BlendTime > 0f)
            {
                // A switch in the middle of a blend starts from the mixed view as it stands, so nothing jumps.
                _from = IsBlending ? null : LiveCamera;
                _fromState = Output;
                _blendElapsed = 0f;
                IsBlending = true;
            }
            else
            {
                IsBlending = false;
            }

            LiveCamera = live;
        }

        var state = live.State;
        if (IsBlending)
        {
            _blendElapsed += deltaTime;
            if (_from != null && _from.IsActiveAndEnabled)
            {
                // The camera being left still runs: blend between the two moving views.
                _from.UpdateState(deltaTime);
                _fromState = _from.State;
            }

            var u = Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);
            state = CameraState.Lerp(_fromState, state, u * u * (3f - 2f * u));
            if (u >= 1f)
            {
                IsBlending = false;
                _from = null;
            }
        }

        Output = state;
        _hasOutput = true;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        _camera ??= GetComponent<Camera>();
        if (_camera != null)
        {
            _camera.FieldOfView = state.FieldOfView;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => _camera = GetComponent<Camera>();

    /// <inheritdoc />
    protected override void LateUpdate() => Drive(Time.DeltaTime);
}
