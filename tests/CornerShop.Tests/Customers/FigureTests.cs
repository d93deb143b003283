/*
 * Checks how customer figures are posed and how the entrance doors react to them, using the
 * headless shop of CustomerShop. The constructor marks the scene as drawn, since no figure would
 * be posed otherwise and the joints would stay at rest. Standing supplies an idle figure in view
 * of the camera; the pose tests then set an animation state, run simulated time and read the
 * joints of the figure's CustomerLook.
 */
using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Tests.Customers;

public sealed class FigureTests : IDisposable
{
    private readonly CustomerShop _shop = new();

    // Figures are posed only in a scene that a window draws.
    public FigureTests() => _shop.scene.isDrawn = true;

    public void Dispose() => _shop.Dispose();

    /// <summary>A figure standing just inside the entrance, facing into the shop, near the player's camera.</summary>
    private (AIController ai, CustomerLook look) Standing()
    {
        var ai = _shop.manager.MaleCustomerPool;
        ai.agent.Teleport(new Vector3(1.5f, 0f, 2.5f));
        // With no rotation the figure faces along positive z, so a hand's local Z is its distance
        // in front of the body.
        ai.transform.rotation = Quaternion.Identity;
        ai.SetAnimationState(AnimationState.Idle);
        // A short run settles the idle pose, because callers take their rest values from it.
        _shop.RunFor(0.2f);
        return (ai, ai.skins.Single(s => s.activeSelf).GetComponent<CustomerLook>()!);
    }

    /// <summary>
    /// The heights are measured from the hand at rest, not from the floor. For Rack1 the hand may
    /// end up to 0.2 below its rest height but must be over 0.2 in front; for Rack4 it must rise by
    /// more than 0.55 and needs only 0.1 in front.
    /// </summary>
    [Theory]
    [InlineData(AnimationState.Rack1, -0.2f, 0.2f)]
    [InlineData(AnimationState.Rack2, 0.3f, 0.55f)]
    [InlineData(AnimationState.Rack4, 0.55f, 0.1f)]
    public void A_reach_raises_the_right_hand_forward_to_the_shelf_height(AnimationState reach, float minAboveHip, float minForward)
    {
        var (ai, look) = Standing();
        Vector3 restHand = look.rightHandTip.position - ai.transform.position;

        ai.SetAnimationState(reach);
        _shop.RunFor(0.8f);

        Vector3 hand = ai.transform.InverseTransformPoint(look.rightHandTip.position);
        Assert.True(hand.Y > restHand.Y + minAboveHip, $"{reach}: the hand is at height {hand.Y:F2} (at rest {restHand.Y:F2})");
        Assert.True(hand.Z > minForward, $"{reach}: the hand is {hand.Z:F2} in front");
        Assert.True(Vector3.Distance(ai.rightHand!.position, look.rightHandTip.position) < 1e-3f, "the hand anchor does not follow the hand");
    }

    [Fact]
    public void Walking_swings_the_legs_and_standing_still_does_not()
    {
        var (ai, look) = Standing();
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector3(1.5f, 0f, 6f);

        // The X part of a rotation about the x axis is the sine of half its angle. Absolute values
        // are added because the legs swing in opposite directions and would cancel out. A sum of
        // 0.15 is about 8.6 degrees on each leg.
        float Swing() => MathF.Abs(look.leftLeg.localRotation.X) + MathF.Abs(look.rightLeg.localRotation.X);
        _shop.RunFor(0.5f);
        Assert.True(Swing() < 1e-3f);

        ai.agent.canMove = true;
        ai.agent.destination = goal.position;
        ai.agent.SearchPath();
        ai.SetAnimationState(AnimationState.Walk);
        float most = 0f;
        // The legs pass through their rest position during a stride, so one reading could be near
        // zero. The largest of 60 readings over 1.2 seconds is kept instead.
        for (int i = 0; i < 60; i++)
        {
            _shop.RunFor(0.02f);
            most = MathF.Max(most, Swing());
        }
        Assert.True(most > 0.15f, $"the legs hardly swing ({most:F3})");
    }

    [Theory]
    [InlineData(false, false, false)]  // headless: nothing is drawn
    [InlineData(true, true, false)]    // drawn, but the camera looks away
    [InlineData(true, false, true)]
    public void Only_a_figure_the_drawn_camera_can_see_is_posed_and_it_catches_up_when_it_comes_into_view(bool drawn, bool lookAway, bool posed)
    {
        var (ai, look) = Standing();
        _shop.scene.isDrawn = drawn;
        // A camera drawn instead of the player's, at the same place, looking the other way.
        var player = Camera.main!.transform;
        var away = new GameObject("Away camera").AddComponent<Camera>();
        away.priority = 100;
        away.transform.SetPositionAndRotation(player.position, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f) * player.rotation);
        // The second camera outranks the player's only while enabled, so the other two cases are
        // still seen through the player's camera.
        away.enabled = lookAway;
        Quaternion rest = look.rightArm.localRotation;

        ai.SetAnimationState(AnimationState.Rack2);
        _shop.RunFor(0.8f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // below 0.999 means a turn of more than about 5 degrees.
        bool moved = Quaternion.Dot(rest, look.rightArm.localRotation) < 0.999f;
        Assert.Equal(posed, moved);

        // Seen again, it takes the pose it would have had.
        _shop.scene.isDrawn = true;
        away.enabled = false;
        // Only 0.1 seconds pass here, against 0.8 for the reach itself: the figure must jump to
        // the current pose, not start the reach over.
        _shop.RunFor(0.1f);
        Assert.True(Quaternion.Dot(rest, look.rightArm.localRotation) < 0.999f, "the arm did not catch up");
    }

    [Fact]
    public void The_entrance_doors_open_for_a_customer_walking_in_and_close_behind_it()
    {
        _shop.Open();
        var rack = _shop.AddRack(-3.3f, 6.6f, (CornerShop.Data.ItemType.Bread, 8));
        var sensor = _shop.scene.FindFirst<CornerShop.Player.GateSensor>()!;
        // The player steps away from the doors.
        GameObject.Find("Player")!.transform.position = new Vector3(4.5f, 0f, 8.5f);
        _shop.RunFor(1f);
        Assert.False(sensor.someoneNear);

        _shop.manager.NeedNewCustomers();
        var ai = _shop.manager.outSideShopCustomer.Last();
        Assert.True(_shop.RunUntil(() => sensor.someoneNear, 60f), "the doors never opened for the customer");
        Assert.True(sensor.gate.DoorOpen);
        // Waiting until the customer is well past the entrance matters, as the doors stay open
        // while someone is near them.
        Assert.True(_shop.RunUntil(() => ai.currAction == AiCurrAction.VisitingRack && ai.transform.position.Z > 3f, 60f), $"the customer did not come in ({ai.currAction})");
        Assert.True(_shop.RunUntil(() => !sensor.gate.DoorOpen, 10f), "the doors did not close behind the customer");
    }
}
