using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>
/// Walks and looks in first person: reads the keys (WASD or arrows, Shift to sprint, Space to jump), the mouse
/// while the cursor is captured, and the on-screen joystick, look zone and buttons; turns the body about the
/// vertical axis, pitches the camera and moves the body's <see cref="CharacterController"/> with gravity.
/// Tab frees or captures the cursor; a click on the view (not on the interface) captures it. The counter and
/// full-screen panels free it, and it is captured again when they let go if it was captured before.
/// </summary>
public sealed class FirstPersonWalker : Component
{
    public float walkSpeed = 3.2f;
    public float sprintSpeed = 5.6f;
    /// <summary>Metres per second gained or lost per second when the wanted speed changes.</summary>
    public float acceleration = 16f;
    public float jumpHeight = 0.9f;
    public float gravity = 20f;
    public float eyeHeight = 1.6f;
    /// <summary>How far the body keeps from a person walking or standing on the floor (their own reach comes on top).</summary>
    public float personalRadius = 0.35f;

    private NavGrid? _grid;
    /// <summary>Mouse turn at a look sensitivity of 1 (the settings scale it).</summary>
    public float mouseDegreesPerPixel = 0.07f;
    /// <summary>Full tilt of the pad's right stick turns this fast at a look sensitivity of 1.</summary>
    public float padDegreesPerSecond = 140f;
    public float touchDegreesPerUnit = 0.07f;
    public float minPitch = -80f;
    public float maxPitch = 80f;
    /// <summary>Standing higher than this (on top of a rack, say) gives no footing to jump from.</summary>
    public float maxGroundedHeight = 2.2f;
    /// <summary>Below this height the body is put back where it started.</summary>
    public float fallLimit = -25f;
    /// <summary>False stops walking, turning and gravity (for example while serving at the counter).</summary>
    public bool controlsEnabled = true;
    /// <summary>False keeps the view still and <see cref="moveEnabled"/> false keeps the body in place (jumping too),
    /// while the other still works: a guided first day opens looking, then walking, one at a time.</summary>
    public bool lookEnabled = true;
    public bool moveEnabled = true;
    /// <summary>The player turned the view, or asked to walk, in the last frame.</summary>
    public bool lookedThisFrame { get; private set; }
    public bool movedThisFrame { get; private set; }

    public Transform? cameraTransform;
    public Joystick? joystick;
    public LookZone? lookZone;
    public Button? jumpButton;
    public Button? sprintButton;
    /// <summary>The on-screen controls' input record; when set, its move, look, jump and run add to the keys and mouse
    /// (and the joystick and look zone widgets are read through it, not directly).</summary>
    public StarterAssetsInputs? inputs;

    public float yaw { get; private set; }
    public float pitch { get; private set; }
    public Vector3 horizontalVelocity { get; private set; }
    public float verticalSpeed { get; private set; }
    public CharacterController controller { get; private set; } = null!;

    private Vector3 _spawnPosition;
    private bool _jumpRequested;
    /// <summary>Whether the mouse was captured when the counter or a full-screen panel freed it; null while walking.</summary>
    private bool? _capturedBeforeInterface;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>() ?? gameObject.AddComponent<CharacterController>();
        _spawnPosition = transform.position;
        yaw = transform.eulerAngles.Y;
        if (jumpButton != null) jumpButton.onPress += () => _jumpRequested = true;
    }

    protected override void Start() => scene.input.cursorLocked = true;

    /// <summary>Turns the body and camera to a heading and pitch (degrees) at once.</summary>
    public void SetView(float yawDegrees, float pitchDegrees)
    {
        yaw = Rotation.Wrap360(yawDegrees);
        pitch = Math.Clamp(pitchDegrees, minPitch, maxPitch);
        ApplyView();
    }

    protected override void Update()
    {
        var input = scene.input;
        HandleCursor(input);
        bool jump = _jumpRequested || WalkInput.JumpPressed(input) || inputs is { jump: true };
        _jumpRequested = false;
        if (inputs != null) inputs.jump = false;
        lookedThisFrame = movedThisFrame = false;
        if (!controlsEnabled || PlayerController.Instance is { IsOnCounter: true })
        {
            // Something else (a turn, the counter) owns the view: follow the body's heading so nothing snaps back.
            yaw = Rotation.Wrap360(transform.eulerAngles.Y);
            return;
        }

        float dt = Time.deltaTime;
        Vector2 touch = inputs != null ? new Vector2(inputs.look.X, -inputs.look.Y) : lookZone?.output ?? Vector2.Zero;
        float lookK = inputs?.lookSensitivity ?? 1f, speedK = inputs?.speedSensitivity ?? 1f;
        Vector2 look = WalkInput.MouseLook(input.mouseDelta, input.cursorLocked, mouseDegreesPerPixel * lookK)
                       + WalkInput.PadLook(input, padDegreesPerSecond * lookK, dt)
                       + WalkInput.TouchLook(touch, touchDegreesPerUnit);
        if (!lookEnabled) look = Vector2.Zero;
        lookedThisFrame = look != Vector2.Zero;
        yaw = Rotation.Wrap360(yaw + look.X);
        pitch = Math.Clamp(pitch + look.Y, minPitch, maxPitch);
        ApplyView();

        Vector2 stick = inputs != null ? inputs.move : joystick?.direction ?? Vector2.Zero;
        // The on-screen stick comes already scaled by the walking speed; the keys and the pad are scaled here.
        Vector2 move = WalkInput.CombineMove((WalkInput.KeyboardMove(input) + WalkInput.PadMove(input)) * speedK, stick, MathF.Max(speedK, 0f));
        if (!moveEnabled)
        {
            move = Vector2.Zero;
            jump = false;
        }
        movedThisFrame = move != Vector2.Zero;
        bool sprint = WalkInput.Sprint(input) || sprintButton is { isHeld: true } || inputs is { sprint: true };
        Vector3 wanted = WalkInput.WorldMove(move, yaw) * (sprint ? sprintSpeed : walkSpeed);
        horizontalVelocity = KeepClearOfPeople(FloatMath.MoveTowards(horizontalVelocity, wanted, acceleration * dt), dt);

        bool onSomething = controller.isGrounded;
        bool grounded = onSomething && transform.position.Y < maxGroundedHeight;
        if (onSomething && verticalSpeed < 0f) verticalSpeed = -1f;
        if (jump && grounded)
        {
            verticalSpeed = MathF.Sqrt(2f * gravity * jumpHeight);
            CornerShop.UI.SoundsManager.Instance?.PlayPlayerSound(CornerShop.UI.SoundType.jump, CornerShop.UI.HapticType.Light);
        }
        verticalSpeed -= gravity * dt;

        controller.Move((horizontalVelocity + Vector3.UnitY * verticalSpeed) * dt);
        if ((controller.collisionFlags & CollisionFlags.Above) != 0 && verticalSpeed > 0) verticalSpeed = 0f;
        if (transform.position.Y < fallLimit) Respawn();
    }

    /// <summary>
    /// Walking into a person stops at arm's length (<see cref="personalRadius"/> plus theirs): the part of the motion
    /// that would bring the body closer goes, the rest (past them, away) stays.
    /// </summary>
    private Vector3 KeepClearOfPeople(Vector3 v, float dt)
    {
        var grid = _grid is { isDestroyed: false } ? _grid : _grid = scene.FindFirst<NavGrid>();
        if (grid == null) return v;
        var p = transform.position;
        foreach (var person in grid.agents)
        {
            if (!person.solid) continue;
            var at = person.transform.position;
            var d = new Vector3(at.X - p.X, 0f, at.Z - p.Z);
            float dist = d.Length(), keep = personalRadius + person.radius;
            if (dist < 1e-4f || dist > keep + v.Length() * dt + 0.01f) continue;
            var n = d / dist;
            float toward = Vector3.Dot(v, n);
            if (toward <= 0f) continue;
            // Only as much closer as leaves the gap; none once the gap is reached.
            float allowed = MathF.Max(0f, dist - keep) / MathF.Max(dt, 1e-6f);
            if (toward > allowed) v -= n * (toward - allowed);
        }
        return v;
    }

    /// <summary>Sets the camera pitch (degrees, clamped like looking) at once.</summary>
    public void SetPitch(float value)
    {
        pitch = Math.Clamp(value, minPitch, maxPitch);
        if (cameraTransform != null) cameraTransform.localRotation = Rotation.Euler(pitch, 0, 0);
    }

    /// <summary>Puts the body back at its starting point, at rest.</summary>
    public void Respawn()
    {
        transform.position = _spawnPosition;
        horizontalVelocity = Vector3.Zero;
        verticalSpeed = 0f;
    }

    private void HandleCursor(InputState input)
    {
        // At the counter and while a panel covers the play screen the pointer is needed for the interface. A turn
        // towards something (which also holds the player still) is not an interface: the mouse stays as it is.
        if (PlayerController.Instance is { IsOnCounter: true, cameraRotating: false } || UICanvasControllerInput.Instance is { isShown: false })
        {
            _capturedBeforeInterface ??= input.cursorLocked;
            input.cursorLocked = false;
            return;
        }
        // Walking again: the mouse looks around as it did before the interface took the pointer.
        if (_capturedBeforeInterface is { } captured)
        {
            _capturedBeforeInterface = null;
            if (captured) input.cursorLocked = true;
        }
        if (input.GetKeyDown(Key.Tab)) input.cursorLocked = !input.cursorLocked;
        else if (!input.cursorLocked && input.GetMouseButtonDown(MouseButton.Left)
                 && !Canvas.IsPointerOverUI(scene, input.mousePosition))
            input.cursorLocked = true;
    }

    private void ApplyView()
    {
        transform.rotation = Rotation.Euler(0, yaw, 0);
        if (cameraTransform != null) cameraTransform.localRotation = Rotation.Euler(pitch, 0, 0);
    }
}
