using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// Switches the view between the three viewpoints of the camera rig: following the player's eyes, looking down
/// on the counter, and looking over the shop. Exactly one is live; the drawn camera blends to it over
/// <see cref="blendTime"/> and calls <see cref="BlendComplete"/> when it gets there.
/// </summary>
public sealed class CameraController : Component
{
    public static CameraController? Instance => SceneInstances.Get<CameraController>();

    /// <summary>The drawn cameras: the first gives the screen's aspect, the second (when there is one) gets the field of view too.</summary>
    public Camera[] GameCameras = Array.Empty<Camera>();
    public Transform? FollowCamera;
    public Transform? CounterCamera;
    public Transform? StoreCamera;
    public bool CounterCameraActive;

    /// <summary>Seconds a switch between viewpoints takes.</summary>
    public float blendTime = 0.6f;
    /// <summary>The field of view given to the viewpoints by <see cref="AdjustCameraSizes"/>.</summary>
    public float fieldOfView { get; private set; } = 60f;

    /// <summary>The viewpoint that is live now.</summary>
    public Transform? liveCamera { get; private set; }
    public bool isBlending => _blendLeft > 0f;

    /// <summary>Raised when a blend has reached the live viewpoint.</summary>
    public event Action? blendFinished;

    private float _blendLeft;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;

    protected override void Awake()
    {
        SceneInstances.SetIfEmpty(this);
        liveCamera = FollowCamera;
        AdjustCameraSizes();
        if (rig != null) rig.enabled = false;
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>Field of view = 75.55556 ÷ aspect, kept within 40 to 70 degrees.</summary>
    public static float FieldOfViewFor(float aspect) => Math.Clamp(75.55556f / aspect, 40f, 70f);

    public void AdjustCameraSizes()
    {
        if (GameCameras.Length == 0) return;
        var size = scene.input.screenSize;
        _adjustedFor = size;
        fieldOfView = FieldOfViewFor(size.X / MathF.Max(1f, size.Y));
        GameCameras[0].fieldOfView = fieldOfView;
        if (GameCameras.Length > 1) GameCameras[1].fieldOfView = fieldOfView;
    }

    public void ActiveCounterCamera(bool Activated)
    {
        CounterCameraActive = Activated;
        SetLive(Activated ? CounterCamera : FollowCamera);
    }

    public void ActiveStoreCamera(bool Activated)
    {
        CounterCameraActive = Activated;
        SetLive(Activated ? StoreCamera : FollowCamera);
    }

    /// <summary>When the view is back on the player, the player may walk again.</summary>
    public void BlendComplete()
    {
        if (Instance != null && !CounterCameraActive && PlayerController.Instance != null)
            PlayerController.Instance.IsOnCounter = false;
    }

    /// <summary>The direction a box is thrown: the view's forward × 1.2 plus world up ÷ 1.3.</summary>
    public Vector3 GetCameraDirection()
    {
        var view = Camera.main?.transform ?? liveCamera;
        Vector3 forward = view?.forward ?? Vector3.UnitZ;
        return forward * 1.2f + Vector3.UnitY / 1.3f;
    }

    /// <summary>The camera that flies between viewpoints: the second game camera, drawn over the player's own
    /// camera while a blend runs or another viewpoint is live.</summary>
    private Camera? rig => GameCameras.Length > 1 ? GameCameras[1] : null;

    private void SetLive(Transform? target)
    {
        if (target == null || target == liveCamera) return;
        var from = liveCamera;
        liveCamera = target;
        if (rig == null)
        {
            FinishBlend();
            return;
        }
        if (!isBlending && from != null)
        {
            _fromPosition = from.position;
            _fromRotation = from.rotation;
        }
        else
        {
            _fromPosition = rig.transform.position;
            _fromRotation = rig.transform.rotation;
        }
        _blendLeft = MathF.Max(blendTime, 1e-4f);
        UpdateRig();
    }

    // The window is opened after the scene is built and may be resized: the view follows its shape.
    private Vector2 _adjustedFor;

    protected override void LateUpdate()
    {
        if (scene.input.screenSize != _adjustedFor) AdjustCameraSizes();
        if (_blendLeft > 0f)
        {
            _blendLeft -= Time.deltaTime;
            if (_blendLeft <= 0f) _blendLeft = 0f;
            UpdateRig();
            if (_blendLeft <= 0f) FinishBlend();
            return;
        }
        UpdateRig();
    }

    private void UpdateRig()
    {
        var cam = rig;
        if (cam == null || liveCamera == null) return;
        bool onPlayer = _blendLeft <= 0f && liveCamera == FollowCamera;
        cam.enabled = !onPlayer;
        if (onPlayer) return;
        float t = _blendLeft <= 0f ? 1f : 1f - _blendLeft / MathF.Max(blendTime, 1e-4f);
        float s = t * t * (3f - 2f * t);
        cam.transform.position = Vector3.Lerp(_fromPosition, liveCamera.position, s);
        cam.transform.rotation = Quaternion.Slerp(_fromRotation, liveCamera.rotation, s);
    }

    private void FinishBlend()
    {
        _blendLeft = 0f;
        BlendComplete();
        blendFinished?.Invoke();
    }
}
