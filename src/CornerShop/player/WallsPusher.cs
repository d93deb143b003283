using System.Numerics;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Player;

/// <summary>On the player's body: walking into a loose object pushes it along the walking direction.</summary>
public sealed class WallsPusher : Component, IControllerColliderHitHandler
{
    public float PushPower = 5f;

    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.rigidbody;
        if (body == null || body.isKinematic) return;
        if (ThrownMomentAgo(body)) return;
        var move = hit.moveDirection;
        if (move.Y < -0.3f) return;
        body.velocity = new Vector3(move.X * PushPower, 0f, move.Z * PushPower);
    }

    /// <summary>A box thrown less than a second ago flies on undisturbed.</summary>
    private static bool ThrownMomentAgo(Rigidbody body) => body.GetComponent<Box>() is { throwYet: true };
}
