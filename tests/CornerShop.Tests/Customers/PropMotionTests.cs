/*
 * Sends a prop through PropMotion.Arc and PropMotion.FlyTo, runs the scene for set times, and
 * checks where the prop ends, how it is turned and how often the landing callback has run. Both
 * tests start from the same prop under a moved and turned parent, so mixing up local and world
 * space gives a wrong place or rotation.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Tests.Customers;

/// <summary>A prop's flight in a scene without the shared motion service: where it lands and when it says so.</summary>
public sealed class PropMotionTests : SceneTest
{
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The 0.9999 bound lets through about 1.6 degrees of difference.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>A prop under a parent that is moved and turned, so its local and world places differ.</summary>
    private Transform Prop()
    {
        var parent = new GameObject("Hand").transform;
        parent.position = new Vector3(3f, 1f, -2f);
        parent.rotation = Rotation.Euler(0f, 90f, 0f);
        var prop = new GameObject("Prop", parent).transform;
        prop.localPosition = new Vector3(0.5f, 0f, 0f);
        prop.localRotation = Rotation.Euler(10f, 20f, 30f);
        return prop;
    }

    [Theory]
    // moved in the parent's space, turned on the way
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_prop_lands_where_it_was_sent_turned_only_when_allowed_and_its_landing_is_reported_once_at_the_end(bool local, bool turn)
    {
        var prop = Prop();
        // Both rotations are read before the flight starts. With turning off, the prop must end
        // with the one that belongs to the space it was flown in.
        var startLocal = prop.localRotation;
        var startWorld = prop.rotation;
        var to = new Vector3(1f, 2f, 3f);
        var endRot = new Vector3(0f, 45f, 0f);
        int landed = 0;

        PropMotion.Arc(prop, to, endRot, 0.5f, local, 1f, () => landed++, changeStartRot: false, allowRotate: turn);

        // The flight lasts 0.5 seconds: at 0.4 the callback must not have run, at 0.6 it must have
        // run once. The extra second at the end would show a second call.
        host.RunFor(0.4f);
        Assert.Equal(0, landed);
        host.RunFor(0.2f);
        Assert.Equal(1, landed);
        Assert.True(Near(to, local ? prop.localPosition : prop.position), $"landed at {prop.localPosition} / {prop.position}");
        var rotation = local ? prop.localRotation : prop.rotation;
        Assert.True(Near(turn ? Rotation.Euler(endRot) : local ? startLocal : startWorld, rotation));
        host.RunFor(1f);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_prop_flown_to_a_new_holder_ends_on_its_origin_square_to_it()
    {
        var prop = Prop();
        var holder = new GameObject("Card machine").transform;
        holder.position = new Vector3(-4f, 0.9f, 1f);
        holder.rotation = Rotation.Euler(0f, -30f, 0f);
        // Keeping the world place leaves the prop metres away from its new holder, so the flight
        // has a real distance and turn to undo.
        prop.SetParent(holder, worldPositionStays: true);

        PropMotion.FlyTo(prop, 0.3f, 0.7f);
        host.RunFor(0.5f);

        Assert.True(Near(Vector3.Zero, prop.localPosition), $"at {prop.localPosition}");
        Assert.True(Near(Quaternion.Identity, prop.localRotation));
    }
}
