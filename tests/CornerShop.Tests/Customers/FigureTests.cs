using System.Numerics;
using CornerShop.Customers;
using CornerShop.Engine;

namespace CornerShop.Tests.Customers;

public sealed class FigureTests : IDisposable
{
    private readonly CustomerShop _shop = new();

    public void Dispose() => _shop.Dispose();

    /// <summary>A figure standing just inside the entrance, facing into the shop, near the player's camera.</summary>
    private (AIController ai, CustomerLook look) Standing()
    {
        var ai = _shop.manager.MaleCustomerPool;
        ai.agent.Teleport(new Vector3(1.5f, 0f, 2.5f));
        ai.transform.rotation = Quaternion.Identity;
        ai.SetAnimationState(AnimationState.Idle);
        _shop.RunFor(0.2f);
        return (ai, ai.skins.Single(s => s.activeSelf).GetComponent<CustomerLook>()!);
    }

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

        float Swing() => MathF.Abs(look.leftLeg.localRotation.X) + MathF.Abs(look.rightLeg.localRotation.X);
        _shop.RunFor(0.5f);
        Assert.True(Swing() < 1e-3f);

        ai.agent.canMove = true;
        ai.agent.destination = goal.position;
        ai.agent.SearchPath();
        ai.SetAnimationState(AnimationState.Walk);
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            _shop.RunFor(0.02f);
            most = MathF.Max(most, Swing());
        }
        Assert.True(most > 0.15f, $"the legs hardly swing ({most:F3})");
    }
}
