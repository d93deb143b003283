using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Staff;

/// <summary>
/// Animates a staff figure procedurally from its animator: legs and arms swing with the distance walked while
/// "Walk" is set, both arms hold a carried box forward while "WalkType" rises towards 1, and the right hand waves on
/// "StartWaving" until "EndWaving". Nothing here changes the game's state.
/// </summary>
public sealed class StaffPose : Component
{
    public const float StrideRadiansPerMetre = 5.2f;

    public Animator animator = null!;
    private Vector3 _last;
    private float _phase, _swing, _wave;
    private bool _waving;

    protected override void Start()
    {
        _last = transform.position;
        animator.TriggerSet += OnTrigger;
    }

    protected override void OnDestroy() => animator.TriggerSet -= OnTrigger;

    private void OnTrigger(string name)
    {
        if (name == "StartWaving") _waving = true;
        else if (name is "EndWaving" or "Rejected" or "EndType") _waving = false;
    }

    protected override void LateUpdate()
    {
        if (transform.childCount == 0 || !transform.GetChild(0).gameObject.activeSelf) return;
        var look = transform.GetChild(0).GetComponentInChildren<CustomerLook>();
        if (look == null) return;
        float dt = scene.clock.deltaTime;
        var p = transform.position;
        float dx = p.X - _last.X, dz = p.Z - _last.Z;
        float moved = MathF.Sqrt(dx * dx + dz * dz);
        _last = p;
        if (moved > 1f) moved = 0f;
        bool walking = moved > 1e-4f && animator.GetBool("Walk");
        _phase += moved * StrideRadiansPerMetre;
        _swing += ((walking ? 1f : 0f) - _swing) * FloatMath.Clamp01(dt * 6f);
        float s = MathF.Sin(_phase) * _swing;
        float carry = FloatMath.Clamp01(animator.GetFloat("WalkType"));
        _wave += dt * 9f;

        look.leftLeg.localRotation = Rotation.Euler(28f * s, 0f, 0f);
        look.rightLeg.localRotation = Rotation.Euler(-28f * s, 0f, 0f);
        float armSwing = 22f * s * (1f - carry);
        float hold = -75f * carry;
        look.leftArm.localRotation = Rotation.Euler(-armSwing + hold, 0f, 0f);
        look.rightArm.localRotation = _waving && carry < 0.1f
            ? Rotation.Euler(0f, 0f, 150f + 20f * MathF.Sin(_wave))
            : Rotation.Euler(armSwing + hold, 0f, 0f);
    }
}
