using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>The joints of one look of a figure, posed by <see cref="CustomerPose"/>.</summary>
public sealed class CustomerLook : Component
{
    public Transform leftArm = null!;
    public Transform rightArm = null!;
    public Transform leftLeg = null!;
    public Transform rightLeg = null!;
    public Transform head = null!;
    /// <summary>The tip of the right arm, where a taken product is held.</summary>
    public Transform rightHandTip = null!;
    public Transform[] eyes = Array.Empty<Transform>();
}

/// <summary>
/// Animates a figure procedurally from its animator's parameters: legs and arms swing with the distance walked
/// (bool "Walk"), the left arm holds the basket or bag ("WalkType" / "IdleType" towards 1), the right arm reaches
/// to a shelf height on "Rack1" to "Rack4", holds out the payment on "Payment", and the face blinks, shakes or
/// cheers on its own triggers. Only the shown look is posed, only while the scene is drawn and only when the figure
/// is in the camera's view (the time in between is made up when it comes into view); nothing here changes the
/// game's state.
/// </summary>
public sealed class CustomerPose : Component
{
    /// <summary>Swing phase (radians) per metre walked.</summary>
    public const float StrideRadiansPerMetre = 5.2f;
    /// <summary>Beyond this distance from the camera (metres) a figure is posed every <see cref="FarFrameInterval"/> frames.</summary>
    public const float FarDistance = 9f;
    public const int FarFrameInterval = 3;

    public Animator animator = null!;
    public AIController controller = null!;

    private Vector3 _lastPosition;
    private float _phase;
    private float _swing;
    private string _gesture = "";
    private float _gestureTime;
    private float _gestureLength;
    private float _blink;
    private float _shake;
    private CustomerLook? _look;
    private Animator? _face;
    private float _pending;
    private int _frame;
    private bool _written, _eyesClosed, _bodyTriggers = true, _faceTriggers;
    private float _lastSwing, _lastCarry, _lastRight, _lastYaw;

    protected override void Start()
    {
        _lastPosition = transform.position;
        animator.TriggerSet += OnBodyTrigger;
    }

    protected override void OnDestroy()
    {
        animator.TriggerSet -= OnBodyTrigger;
        if (_face != null) _face.TriggerSet -= OnFaceTrigger;
    }

    private void OnBodyTrigger(string name) => _bodyTriggers = true;

    private void OnFaceTrigger(string name) => _faceTriggers = true;

    protected override void LateUpdate()
    {
        // A parked figure's visual root is hidden: nothing to pose.
        if (controller.sleep || transform.childCount == 0 || !transform.GetChild(0).gameObject.activeSelf) return;
        // Far from the camera the pose changes only every few frames; the time in between is made up at once.
        _pending += scene.clock.deltaTime;
        if (!scene.isDrawn) return;
        if (++_frame % FarFrameInterval != 0 && IsFar()) return;
        if (!InView()) return;
        float dt = _pending;
        _pending = 0f;
        if (_look == null || !_look.gameObject.activeSelf)
        {
            _look = ShownLook();
            if (_look == null) return;
            if (_face != null) _face.TriggerSet -= OnFaceTrigger;
            _face = _look.GetComponent<Animator>();
            if (_face != null) _face.TriggerSet += OnFaceTrigger;
            _faceTriggers = true;
            _lastPosition = transform.position;
            _written = false;
        }
        var look = _look;

        // Walking: the swing follows the ground distance covered, so sliding and turning on the spot do not step.
        Vector3 p = transform.position;
        float dx = p.X - _lastPosition.X, dz = p.Z - _lastPosition.Z;
        float moved = MathF.Sqrt(dx * dx + dz * dz);
        _lastPosition = p;
        if (moved > 1f) moved = 0f; // a jump to a new place is no stride
        bool walking = moved > 1e-4f && Walks();
        _phase += moved * StrideRadiansPerMetre;
        _swing = Approach(_swing, walking ? 1f : 0f, dt * 6f);
        float s = MathF.Sin(_phase) * _swing;

        TakeGesture();
        if (_gesture.Length > 0)
        {
            _gestureTime += dt;
            if (_gestureTime >= _gestureLength) _gesture = "";
        }

        float carry = ShowsCarried() ? 1f : 0f;
        float rightPitch = RightArmPitch(22f * s);
        if (!_written || s != _lastSwing || carry != _lastCarry || rightPitch != _lastRight)
        {
            look.leftLeg.localRotation = Rotation.Euler(28f * s, 0f, 0f);
            look.rightLeg.localRotation = Rotation.Euler(-28f * s, 0f, 0f);
            look.leftArm.localRotation = Rotation.Euler(Lerp(-22f * s, -28f, carry), 0f, Lerp(4f, 10f, carry));
            look.rightArm.localRotation = Rotation.Euler(rightPitch, 0f, -4f);
            _lastSwing = s;
            _lastCarry = carry;
            _lastRight = rightPitch;
        }

        // Head: a slow glance while standing, a shake on "No".
        float yaw = 0f;
        if (_swing < 0.5f)
        {
            float t = (float)scene.clock.time;
            yaw = MathF.Round(10f * MathF.Sin(t * 0.7f + p.X), 1);
        }
        if (_shake > 0f)
        {
            _shake -= dt;
            yaw = 25f * MathF.Sin(_shake * 18f);
        }
        if (!_written || yaw != _lastYaw)
        {
            look.head.localRotation = Rotation.Euler(0f, yaw, 0f);
            _lastYaw = yaw;
        }

        // Face: a short blink; a cheer on the happy triggers.
        if (_face != null && _faceTriggers)
        {
            _faceTriggers = false;
            if (_face.ConsumeTrigger("Blink") | _face.ConsumeTrigger("Close")) _blink = 0.18f;
            if (_face.ConsumeTrigger("Happy") | _face.ConsumeTrigger("FemaleHappy")) StartGesture("Hurrah", 1.2f);
        }
        bool closed = _blink > 0f;
        if (closed) _blink -= dt;
        if (!_written || closed != _eyesClosed)
        {
            foreach (var e in look.eyes) e.localScale = new Vector3(e.localScale.X, e.localScale.X * (closed ? 0.15f : 1f), e.localScale.Z);
            _eyesClosed = closed;
        }
        _written = true;

        // The hand anchor follows the right hand while it reaches or holds something out.
        if (controller.rightHand != null && _gesture.Length > 0) controller.rightHand.position = look.rightHandTip.position;
    }

    private int _walkVersion = -1;
    private bool _walk;

    /// <summary>The animator's "Walk", looked up again only after a parameter was set.</summary>
    private bool Walks()
    {
        if (animator.parameterVersion != _walkVersion)
        {
            _walk = animator.GetBool("Walk");
            _walkVersion = animator.parameterVersion;
        }
        return _walk;
    }

    private bool IsFar()
    {
        var cam = MainCamera(scene);
        return cam != null && Vector3.DistanceSquared(cam.transform.position, transform.position) > FarDistance * FarDistance;
    }

    /// <summary>A box around the whole figure, arms raised, from its feet.</summary>
    private static readonly Vector3 ViewBoxSize = new(2f, 2.6f, 2f);

    /// <summary>Whether any of the figure can be in the drawn camera's view (or there is no camera to ask).</summary>
    private bool InView()
    {
        MainCamera(scene);
        return _cameraView is not { } view || view.Intersects(new Bounds(transform.position + new Vector3(0f, 1.1f, 0f), ViewBoxSize));
    }

    private static Camera? _camera;
    private static Frustum? _cameraView;
    private static int _cameraFrame = -1;
    private static Scene? _cameraScene;

    /// <summary>The camera being drawn and its view, looked up once per frame.</summary>
    private static Camera? MainCamera(Scene scene)
    {
        int frame = scene.clock.frameCount;
        if (frame != _cameraFrame || scene != _cameraScene)
        {
            _camera = Camera.main;
            _cameraView = _camera?.GetFrustum(scene.input.screenSize);
            _cameraFrame = frame;
            _cameraScene = scene;
        }
        return _camera;
    }

    private bool ShowsCarried()
    {
        if (controller.shoppingBag is { activeSelf: true }) return true;
        foreach (var b in controller.baskets)
            if (b.activeSelf) return true;
        return false;
    }

    private CustomerLook? ShownLook()
    {
        foreach (var s in controller.skins)
            if (s.activeSelf) return s.GetComponent<CustomerLook>();
        return null;
    }

    private void TakeGesture()
    {
        if (!_bodyTriggers)
        {
            if (_gesture is "Payment" or "CollectCash" && Walks()) _gesture = "";
            return;
        }
        _bodyTriggers = false;
        if (animator.ConsumeTrigger("Rack1")) StartGesture("Rack1", 2.6f);
        if (animator.ConsumeTrigger("Rack2")) StartGesture("Rack2", 1.8f);
        if (animator.ConsumeTrigger("Rack3")) StartGesture("Rack3", 1.8f);
        if (animator.ConsumeTrigger("Rack4")) StartGesture("Rack4", 2.9f);
        if (animator.ConsumeTrigger("Payment")) StartGesture("Payment", 30f);
        if (animator.ConsumeTrigger("HandReturn")) _gesture = "";
        if (animator.ConsumeTrigger("CollectCash")) StartGesture("CollectCash", 1.3f);
        if (animator.ConsumeTrigger("Hurrah")) StartGesture("Hurrah", 1.2f);
        if (animator.ConsumeTrigger("No"))
        {
            _shake = 1f;
            StartGesture("No", 1f);
        }
        // Walking off ends any held gesture.
        if (Walks() && _gesture is "Payment" or "CollectCash") _gesture = "";
    }

    private void StartGesture(string name, float seconds)
    {
        _gesture = name;
        _gestureTime = 0f;
        _gestureLength = seconds;
    }

    /// <summary>The right arm's pitch: a reach rises to its height and falls back over the gesture.</summary>
    private float RightArmPitch(float walkSwing)
    {
        float target = _gesture switch
        {
            "Rack1" => -35f,
            "Rack2" => -70f,
            "Rack3" => -100f,
            "Rack4" => -150f,
            "Payment" or "CollectCash" => -75f,
            "Hurrah" => -165f,
            _ => float.NaN,
        };
        if (float.IsNaN(target)) return walkSwing;
        float u = _gestureLength > 0f ? _gestureTime / _gestureLength : 1f;
        // Up in the first fifth, held, down in the last fifth.
        float k = u < 0.2f ? u / 0.2f : u > 0.8f ? (1f - u) / 0.2f : 1f;
        return Lerp(walkSwing, target, FloatMath.Clamp01(k));
    }

    private static float Lerp(float a, float b, float k) => a + (b - a) * k;

    private static float Approach(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}
