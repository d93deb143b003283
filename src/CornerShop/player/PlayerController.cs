using System.Collections;
using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// The player's hands. Every frame it finds what the view is aimed at, lights it, shows the matching context
/// buttons and prompts, and carries out the actions those buttons ask for: picking up, throwing, opening and
/// closing boxes, moving products between a held box and a shelf, opening crates and moving, rotating, placing or
/// selling racks. It also turns the player to face an object and teleports the player.
/// </summary>
public sealed partial class PlayerController : Component
{
    public const int HeldLayer = 19;
    public const int InteractableLayer = 8;
    public const int DefaultLayer = 0;

    public static PlayerController? Instance => SceneInstances.Get<PlayerController>();

    public FirstPersonWalker? Controller;
    public Transform? Origin;
    public Vector3 OffSet;
    public float RayRange = 50f;
    public float MaxRayDistance = 3.2f;
    public LayerMask RayLayerMask = LayerMask.Everything;
    public RaycastHit hitInfo;

    public Transform? ObjectHolder;
    public Transform? RackHolder;

    public bool IsOnCounter;
    public bool AllowToThrow;
    public bool PlanelIsNotOpen;
    public bool ObjectPicked;
    public bool IsShelfMatch;
    public bool isREmoveItem;
    public float height;

    // ---- look-at turn ----
    public Vector3 directionToOpponent;
    public Vector3 cameraDirection;
    public float targetYAngle;
    public float targetXAngle;
    public float distanceOnXZ;
    public float currentAngle;
    public float elapsedTime;
    public Quaternion initialRotation = Quaternion.Identity;
    public Quaternion targetQuaternion = Quaternion.Identity;
    public float rotationDuration = 1.3f;
    public bool cameraRotating;

    /// <summary>Camera pitch after a teleport, in degrees.</summary>
    public const float TeleportPitch = 10.238f;

    private static UICanvasControllerInput? Panel => UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance;

    protected override void Awake()
    {
        SceneInstances.SetIfEmpty(this);
        AllowToThrow = true;
        Controller ??= GetComponent<FirstPersonWalker>();
    }

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    private static bool TutorialActive => DataManager.Instance is { } d && d.shopData.tutorialData.isTutorialActive;

    protected override void Update()
    {
        if (IsOnCounter)
        {
            UIManager.instance?.ActiveItemInfo(false);
            if (TutorialActive) Panel?.DeActivePickupBtn();
            return;
        }
        if (!cameraRotating) RaycastForIntreaction();
    }

    /// <summary>Sets the layer of an object and of all its descendants.</summary>
    public void SetLayerRecursively(GameObject obj, int newLayer) => obj.SetLayerRecursively(newLayer);

    // ---- teleport and collider ----

    public void ChangePlayerPos(Transform NewPos)
    {
        transform.position = NewPos.position;
        if (Controller != null)
        {
            if (Controller.inputs != null) Controller.inputs.look = Vector2.Zero;
            Controller.SetPitch(TeleportPitch);
            Controller.SetView(NewPos.eulerAngles.Y, TeleportPitch);
        }
        else transform.eulerAngles = new Vector3(0, NewPos.eulerAngles.Y, 0);
    }

    public void DeActiveCollider(bool value)
    {
        var cc = GetComponent<CharacterController>();
        if (cc != null) cc.enabled = value;
        // Away from the floor (behind the counter's camera) the body is nobody for customers to walk around.
        var blocker = GetComponent<NavBlocker>();
        if (blocker != null) blocker.enabled = value;
    }

    // ---- look-at turn ----

    public void GetTragetLookPt(Transform targetTransform)
    {
        IsOnCounter = true;
        directionToOpponent = targetTransform.position - transform.position;
        targetYAngle = MathF.Atan2(directionToOpponent.X, directionToOpponent.Z) * 57.29578f;
        var eye = Controller?.cameraTransform ?? transform;
        cameraDirection = targetTransform.position - eye.position;
        distanceOnXZ = MathF.Sqrt(cameraDirection.X * cameraDirection.X + cameraDirection.Z * cameraDirection.Z);
        targetXAngle = -MathF.Atan2(cameraDirection.Y, distanceOnXZ) * 57.29578f;
        StartCoroutine(RotateTowards(new Vector3(0, targetYAngle, 0)));
    }

    private IEnumerator RotateTowards(Vector3 euler)
    {
        initialRotation = transform.rotation;
        cameraRotating = true;
        targetQuaternion = Rotation.Euler(euler);
        elapsedTime = 0f;
        currentAngle = Controller?.pitch ?? 0f;
        while (elapsedTime < rotationDuration)
        {
            transform.rotation = Quaternion.Slerp(initialRotation, targetQuaternion, elapsedTime / rotationDuration);
            float step = elapsedTime / (rotationDuration * 1.2f);
            currentAngle = FloatMath.MoveTowards(currentAngle, targetXAngle, step);
            Controller?.SetPitch(currentAngle);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
        Controller?.SetPitch(targetXAngle);
        transform.rotation = targetQuaternion;
        Controller?.SetView(Rotation.ToEuler(targetQuaternion).Y, targetXAngle);
        LookAtTrgetCompleted();
    }

    public void LookAtTrgetCompleted()
    {
        cameraRotating = false;
        IsOnCounter = false;
        initialRotation = Quaternion.Identity;
        targetQuaternion = Quaternion.Identity;
        targetYAngle = targetXAngle = distanceOnXZ = currentAngle = elapsedTime = 0f;
        directionToOpponent = Vector3.Zero;
        cameraDirection = Vector3.Zero;
    }
}
