using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Store;

namespace CornerShop.Tests.Player;

/// <summary>
/// Moves and turns the player of the scene that <c>host</c> runs, and presses keys, as someone at the keyboard would.
/// </summary>
internal static class PlayerDriver
{
    /// <summary>The middle of the sales floor, the side from which boxes are approached.</summary>
    public static readonly Vector3 ShopCentre = new(0.5f, 0, 5f);

    private static PlayerController player => PlayerController.Instance!;

    /// <summary>Stands the body at <paramref name="feet"/> (on the floor) and aims at <paramref name="point"/>.</summary>
    public static void StandAndAim(GameHost host, Vector3 feet, Vector3 point, int frames = 1)
    {
        player.transform.position = feet;
        Physics.SyncTransforms();
        Aim(host, point, frames);
    }

    /// <summary>Turns the view so that the aiming ray passes through <paramref name="point"/>, then runs <paramref name="frames"/> frames.</summary>
    public static void Aim(GameHost host, Vector3 point, int frames = 1)
    {
        var eye = player.transform.position + new Vector3(0, player.Controller!.eyeHeight, 0);
        var d = point - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Rotation.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Rotation.Rad2Deg;
        player.Controller.SetView(yaw, pitch);
        for (int i = 0; i < frames; i++) host.Step();
    }

    /// <summary>A key tapped: down for a frame, then up for a frame.</summary>
    public static void Tap(GameHost host, Key key)
    {
        host.input.SetKey(key, true);
        host.Step();
        host.input.SetKey(key, false);
        host.Step();
    }

    /// <summary>Stands 1.1 m from <paramref name="box"/> on the side of the shop's middle, aiming at it.</summary>
    public static void StandAtBox(GameHost host, Box box, int frames = 1)
    {
        var at = box.transform.position;
        var from = at + Vector3.Normalize(new Vector3(ShopCentre.X - at.X, 0, ShopCentre.Z - at.Z)) * 1.1f;
        StandAndAim(host, new Vector3(from.X, 0, from.Z), box.boxCollider.bounds.center, frames);
    }
}
