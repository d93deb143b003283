using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

public sealed class StickAndLookTests : UiSceneTest
{
    [Fact]
    public void Joystick_gives_a_direction_only_while_dragged_up_is_positive_and_length_is_capped()
    {
        var stick = ui.Add(new Joystick());
        stick.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300)); // centre (250, 250), range 150
        Vector2 centre = Px(250, 250);

        Frame((1, centre + Px(60, 0)));                        // pressing alone does not move it
        Assert.Equal(Vector2.Zero, stick.direction);
        Frame((1, centre + Px(75, 0)));
        Assert.Equal(0.5f, stick.direction.X, 3);
        Frame((1, centre + Px(0, -600)));                      // far above: straight up, length 1
        Assert.Equal(0f, stick.direction.X, 3);
        Assert.Equal(1f, stick.direction.Y, 3);
        Assert.Equal(new Vector2(0, -150), stick.handleOffset);
        Frame((1, centre + Px(5, 0)));                         // inside the dead zone
        Assert.Equal(Vector2.Zero, stick.direction);
        Frame((1, centre + Px(-150, 150)));
        Assert.Equal(new Vector2(-MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)).X, stick.direction.X, 3);
        Assert.True(stick.direction.Y < -0.7f);
        Frame();                                               // lifted: centred again
        Assert.Equal(Vector2.Zero, stick.direction);

        Frame((2, centre));
        Frame((2, centre + Px(150, 0)));
        Assert.Equal(1f, stick.direction.X, 3);
        host.Pause();                                          // pausing resets it
        Assert.Equal(Vector2.Zero, stick.direction);
        host.Resume();
        Frame((2, centre + Px(100, 0)));                       // the same finger no longer steers it
        Assert.Equal(Vector2.Zero, stick.direction);
    }

    [Fact]
    public void Look_zone_smooths_a_drag_as_described_and_a_resting_finger_lets_it_decay()
    {
        var zone = ui.Add(new LookZone());
        zone.Stretch();
        float s = ui.scale;

        Frame((1, new Vector2(400, 300)));
        Assert.Equal(0f, zone.output.X, 4);                    // the frame the finger lands
        Frame((1, new Vector2(400 + 10 * s, 300)));            // 10 units to the right
        // delta = 0.8 × 10 = 8, target = 3 × 8 = 24, output = 0.8 × 24
        Assert.Equal(19.2f, zone.output.X, 3);
        Frame((1, new Vector2(400 + 20 * s, 300)));
        // delta = 8 + (10 − 8) × 0.8 = 9.6, target 28.8, output = 19.2 + (28.8 − 19.2) × 0.8
        Assert.Equal(26.88f, zone.output.X, 3);

        float before = zone.output.X;
        Frame((1, new Vector2(400 + 20 * s, 300)));            // resting: smoothing, then a third of it gone at 60 fps
        Assert.True(zone.output.X < before * 0.8f, $"{zone.output.X} after {before}");
        for (int i = 0; i < 30; i++) Frame((1, new Vector2(400 + 20 * s, 300)));
        Assert.True(MathF.Abs(zone.output.X) < 0.01f);

        Frame((1, new Vector2(400 + 20 * s, 300 - 10 * s))); // dragging up looks up: negative y
        Assert.True(zone.output.Y < 0);
        Frame();
        Assert.Equal(Vector2.Zero, zone.output);
        Assert.False(zone.isLooking);
    }

    [Fact]
    public void A_newer_finger_takes_over_the_look_and_blocking_stops_it()
    {
        var zone = ui.Add(new LookZone());
        zone.Stretch();
        float s = ui.scale;

        Frame((1, new Vector2(300, 300)));
        Frame((1, new Vector2(300 + 10 * s, 300)), (2, new Vector2(900, 300)));
        Frame((1, new Vector2(300 + 50 * s, 300)), (2, new Vector2(900, 300 + 10 * s)));
        // Finger 1's 40-unit move no longer counts; finger 2's 10 units down carry on the smoothed values:
        // delta = (8, 0) + ((0, 10) − (8, 0)) × 0.8 = (1.6, 8), target (4.8, 24), output (19.2, 0) + (−14.4, 24) × 0.8.
        Assert.Equal(7.68f, zone.output.X, 3);
        Assert.Equal(19.2f, zone.output.Y, 3);

        zone.blocked = true;
        Frame((1, new Vector2(300 + 60 * s, 300)), (2, new Vector2(900, 300 + 30 * s)));
        Assert.Equal(Vector2.Zero, zone.output);
        Assert.False(zone.isLooking);
    }
}
