using System.Numerics;
using CornerShop.Engine;
using static CornerShop.Tests.Engine.Physics.PhysicsScene;
using P = CornerShop.Engine.Physics;

namespace CornerShop.Tests.Engine.Physics;

/// <summary>Colliders deep under objects that move, are moved twice between looks, or change parents.</summary>
public class MovedHierarchyTests
{
    private static float HitX(float z)
    {
        Assert.True(P.Raycast(new Vector3(-20, 0.5f, z), Vector3.UnitX, out var hit), $"nothing along z = {z}");
        return hit.point.X;
    }

    [Fact]
    public void A_collider_follows_every_move_of_its_ancestors_and_of_a_new_parent()
    {
        using var host = Host();
        var cart = new GameObject("Cart").transform;
        var frame = new GameObject("Frame", cart).transform;
        var panel = new GameObject("Panel", frame).transform;
        panel.localPosition = new Vector3(0, 0.5f, 0);
        panel.gameObject.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 1, 1));
        var trolley = new GameObject("Trolley").transform;
        trolley.position = new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal(-0.5f, HitX(0), 3);

        // Two moves of the top object in one frame, the second while everything below is still out of date.
        cart.position = new Vector3(3, 0, 0);
        cart.position = new Vector3(6, 0, 0);
        Assert.Equal(5.5f, HitX(0), 3);
        frame.localPosition = new Vector3(1, 0, 0);
        cart.position = new Vector3(2, 0, 0);
        host.Step();
        Assert.Equal(2.5f, HitX(0), 3);

        // Moved under another object: that one now carries it and the old one no longer does.
        frame.SetParent(trolley, worldPositionStays: false);
        host.Step();
        Assert.Equal(0.5f, HitX(5), 3);
        cart.position = new Vector3(-8, 0, 0);
        trolley.position = new Vector3(4, 0, 5);
        trolley.position = new Vector3(7, 0, 5);
        Assert.Equal(7.5f, HitX(5), 3);
        Assert.False(P.Raycast(new Vector3(-20, 0.5f, 0), Vector3.UnitX, out _));
    }
}
