using System.Numerics;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.World;

namespace CornerShop.Tests.Desktop;

public sealed class WalkInputTests
{
    [Theory]
    [InlineData(true, false, false, false, 0f, 1f)]
    [InlineData(false, true, false, false, 0f, -1f)]
    [InlineData(false, false, true, false, -1f, 0f)]
    [InlineData(false, false, false, true, 1f, 0f)]
    [InlineData(true, true, false, false, 0f, 0f)]           // opposite keys cancel
    [InlineData(true, false, false, true, 0.70710677f, 0.70710677f)] // a diagonal is no faster
    [InlineData(true, true, true, true, 0f, 0f)]
    [InlineData(false, false, false, false, 0f, 0f)]
    public void Keys_map_to_a_move_vector_of_at_most_unit_length(bool fwd, bool back, bool left, bool right, float x, float y)
    {
        var v = WalkInput.KeyboardMove(fwd, back, left, right);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void Arrow_keys_do_what_WASD_does_and_the_joystick_adds_without_exceeding_full_speed()
    {
        var input = new InputState();
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Left, true);
        var arrows = WalkInput.KeyboardMove(input);
        var wasd = WalkInput.KeyboardMove(true, false, true, false);
        Assert.Equal(wasd, arrows);

        Assert.Equal(new Vector2(0.3f, 0.4f), WalkInput.CombineMove(Vector2.Zero, new Vector2(0.3f, 0.4f)));
        Assert.Equal(1f, WalkInput.CombineMove(new Vector2(0, 1), new Vector2(0, 1)).Length(), 5);
        Assert.Equal(Vector2.Zero, WalkInput.CombineMove(new Vector2(0, 1), new Vector2(0, -1)));
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Each_walking_key_alone_walks_its_own_way(Key key, float x, float y)
    {
        var input = new InputState();
        input.SetKey(key, true);
        Assert.Equal(new Vector2(x, y), WalkInput.KeyboardMove(input));
    }

    [Fact]
    public void The_pad_sticks_walk_at_most_at_full_speed_and_turn_by_their_tilt_and_either_shift_runs()
    {
        var input = new InputState { padLeftStick = new Vector2(0.3f, 0.4f), padRightStick = new Vector2(0.5f, -0.25f) };
        Assert.Equal(new Vector2(0.3f, 0.4f), WalkInput.PadMove(input)); // part tilt walks slower
        var turn = WalkInput.PadLook(input, 140f, 0.1f);
        Assert.Equal(7f, turn.X, 4);
        Assert.Equal(-3.5f, turn.Y, 4);
        input.padLeftStick = new Vector2(1f, 1f);                         // a corner of the stick's square
        var move = WalkInput.PadMove(input);
        Assert.Equal(1f, move.Length(), 5);
        Assert.Equal(move.X, move.Y, 5);

        // Keys and the stick together, at a reduced walking speed, stay within that speed.
        var both = WalkInput.CombineMove(new Vector2(0, 0.5f), new Vector2(0.4f, 0f), 0.5f);
        Assert.Equal(0.5f, both.Length(), 5);
        Assert.Equal(new Vector2(0.2f, 0.1f), WalkInput.CombineMove(new Vector2(0.2f, 0f), new Vector2(0f, 0.1f), 0.5f));

        Assert.False(WalkInput.Sprint(input));
        input.SetKey(Key.RightShift, true);
        Assert.True(WalkInput.Sprint(input));
        input.SetKey(Key.RightShift, false);
        input.SetKey(Key.LeftShift, true);
        Assert.True(WalkInput.Sprint(input));
    }

    [Fact]
    public void The_mouse_turns_the_view_only_while_captured_and_screen_down_looks_down()
    {
        Assert.Equal(Vector2.Zero, WalkInput.MouseLook(new Vector2(50, 20), cursorLocked: false, 0.1f));
        var look = WalkInput.MouseLook(new Vector2(50, 20), cursorLocked: true, 0.1f);
        Assert.Equal(5f, look.X, 5);
        Assert.Equal(2f, look.Y, 5);                          // positive pitch tips the view down
        Assert.Equal(new Vector2(1.5f, -0.5f), WalkInput.TouchLook(new Vector2(30, -10), 0.05f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]       // facing +z, forward is +z
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]      // turned right a quarter, forward is +x
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]     // and right is -z
    [InlineData(180f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, -1f, 0f, -1f, 0f, 0f)]
    public void A_move_vector_becomes_a_world_direction_relative_to_the_heading(float yaw, float mx, float my, float wx, float wy, float wz)
    {
        var d = WalkInput.WorldMove(new Vector2(mx, my), yaw);
        Assert.Equal(wx, d.X, 4);
        Assert.Equal(wy, d.Y, 4);
        Assert.Equal(wz, d.Z, 4);
        // The body turned by the same yaw faces the same way.
        if (my != 0) Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, yaw, 0)) * my, d) < 1e-4f);
    }
}

public sealed class FirstPersonWalkerTests : IDisposable
{
    private readonly GameHost _host = new(GameFixture.BuildWithoutTutorial, new GameHostOptions { frameTime = 1f / 60f });
    private readonly FirstPersonWalker _walker;
    private InputState input => _host.input;

    public FirstPersonWalkerTests()
    {
        _walker = _host.scene.FindFirst<FirstPersonWalker>()!;
        // These tests are about walking and turning; without gravity they do not depend on the floor's collider.
        _walker.gravity = 0f;
        _host.Step();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void Holding_W_walks_forward_at_walking_speed_and_Shift_runs()
    {
        Vector3 start = Flat(_walker.transform.position);
        Vector3 forward = Flat(_walker.transform.forward);
        input.SetKey(Key.W, true);
        _host.RunFor(1f);
        Vector3 moved = Flat(_walker.transform.position) - start;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(forward)) > 0.999f, $"moved {moved}");
        // Speed is reached within a fraction of a second: most of a second at walking speed.
        Assert.InRange(moved.Length(), _walker.walkSpeed * 0.85f, _walker.walkSpeed * 1.01f);

        input.SetKey(Key.LeftShift, true);
        _host.RunFor(0.5f);
        start = Flat(_walker.transform.position);
        _host.RunFor(0.5f);
        float ran = (Flat(_walker.transform.position) - start).Length();
        Assert.True(MathF.Abs(ran - _walker.sprintSpeed * 0.5f) < 0.05f, $"ran {ran} in 0.5 s");

        input.SetKey(Key.W, false);
        input.SetKey(Key.LeftShift, false);
        _host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, _walker.horizontalVelocity);
    }

    [Fact]
    public void Mouse_movement_turns_the_body_and_pitches_the_camera_within_its_limits()
    {
        Assert.True(input.cursorLocked);                          // captured from the start
        float yaw0 = _walker.yaw;
        input.mouseDelta = new Vector2(100, 0);
        _host.Step();
        Assert.Equal(Rotation.Wrap360(yaw0 + 100 * _walker.mouseDegreesPerPixel), _walker.yaw, 3);
        Assert.Equal(_walker.yaw, _walker.transform.eulerAngles.Y, 2);

        for (int i = 0; i < 20; i++)
        {
            input.mouseDelta = new Vector2(0, 500);
            _host.Step();
        }
        Assert.Equal(_walker.maxPitch, _walker.pitch, 3);
        Assert.True(_walker.cameraTransform!.forward.Y < -0.9f, "looking down");

        input.cursorLocked = false;                              // a free cursor does not turn the view
        float yaw1 = _walker.yaw;
        input.mouseDelta = new Vector2(300, 0);
        _host.Step();
        Assert.Equal(yaw1, _walker.yaw, 4);
    }

    // The on-screen controls' canvas (the splash and the other panels have canvases of their own).
    private Canvas ControlsCanvas => _host.scene.rootObjects.First(o => o.name == "ControlsCanvas").GetComponent<Canvas>()!;

    // The loading splash covers the controls until the game has loaded.
    private void WaitForTheSplash() => Assert.True(_host.RunUntil(() => !CornerShop.UI.SplashManager.isLoading, 5f), "the splash did not end");

    [Fact]
    public void Dragging_the_on_screen_joystick_walks_and_dragging_the_look_zone_turns()
    {
        WaitForTheSplash();
        var hud = ControlsCanvas.ui;
        var stick = (Joystick)hud.root.Find("Joystick")!;
        hud.Layout();
        Vector2 centre = hud.CanvasToScreen(stick.rect.center);
        Vector3 start = Flat(_walker.transform.position);
        input.SetTouch(3, centre);
        _host.Step();
        for (int i = 0; i < 60; i++)
        {
            input.SetTouch(3, centre + new Vector2(0, i % 2 == 0 ? -120 : -121)); // pushed fully up
            _host.Step();
        }
        Assert.True(stick.direction.Y > 0.95f);
        Vector3 moved = Flat(_walker.transform.position) - start;
        Assert.True(Vector3.Dot(moved, Flat(_walker.transform.forward)) > _walker.walkSpeed * 0.8f, $"moved {moved}");
        _host.Step();                                             // lifted
        Assert.Equal(Vector2.Zero, stick.direction);

        float yaw0 = _walker.yaw;
        var at = new Vector2(1000, 300);
        input.SetTouch(4, at);
        _host.Step();
        for (int i = 1; i <= 10; i++)
        {
            input.SetTouch(4, at + new Vector2(i * 10, 0));
            _host.Step();
        }
        Assert.True(Rotation.Wrap180(_walker.yaw - yaw0) > 5f, $"turned {_walker.yaw - yaw0}");
    }

    [Fact]
    public void Tab_frees_and_captures_the_cursor_and_a_click_on_the_view_but_not_on_a_control_captures_it()
    {
        input.SetKey(Key.Tab, true);
        _host.Step();
        input.SetKey(Key.Tab, false);
        _host.Step();
        Assert.False(input.cursorLocked);

        WaitForTheSplash();
        var jump = (Button)ControlsCanvas.ui.root.Find("JumpButton")!;
        var ui = ControlsCanvas.ui;
        input.SetMousePosition(ui.CanvasToScreen(jump.rect.center));
        input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        Assert.False(input.cursorLocked);                        // pressed a control

        input.SetMousePosition(new Vector2(400, 420));            // the view, left of the look zone and clear of the first-run question
        input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        Assert.True(input.cursorLocked);
    }

    [Fact]
    public void Falling_below_the_limit_puts_the_body_back_where_it_started()
    {
        Vector3 start = _walker.transform.position;
        input.SetKey(Key.D, true);
        _host.RunFor(0.5f);
        input.SetKey(Key.D, false);
        _walker.transform.position = new Vector3(3, _walker.fallLimit - 1f, 3);
        _host.Step();
        Assert.Equal(start, _walker.transform.position);
        Assert.Equal(Vector3.Zero, _walker.horizontalVelocity);
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.ResetForTests();
    }
}

public sealed class WalkingWithCollisionTests : IDisposable
{
    private readonly GameHost _host = new(GameFixture.BuildWithoutTutorial, new GameHostOptions { frameTime = 1f / 60f });
    private readonly FirstPersonWalker _walker;

    public WalkingWithCollisionTests() => _walker = _host.scene.FindFirst<FirstPersonWalker>()!;

    [Fact]
    public void The_player_stands_on_the_floor_jumps_from_it_and_lands_again()
    {
        _host.RunFor(1f);
        Assert.True(_walker.controller.isGrounded);
        Assert.InRange(_walker.transform.position.Y, -0.05f, 0.05f);

        _host.input.SetKey(Key.Space, true);
        _host.Step();
        _host.input.SetKey(Key.Space, false);
        float peak = 0;
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, _walker.transform.position.Y);
        }
        Assert.InRange(peak, _walker.jumpHeight * 0.7f, _walker.jumpHeight * 1.1f);
        _host.RunFor(1.5f);
        Assert.True(_walker.controller.isGrounded);
        Assert.InRange(_walker.transform.position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Walking_into_the_back_wall_stops_at_it()
    {
        _host.RunFor(0.5f);
        _walker.SetView(0f, 0f); // facing +z, the back wall
        _host.input.SetKey(Key.W, true);
        _host.RunFor(6f);
        float z = _walker.transform.position.Z;
        Assert.True(z < ShopLayout.InteriorMaxZ - _walker.controller.radius + 0.05f, $"walked through the wall to z = {z}");
        Assert.True(z > ShopLayout.InteriorMaxZ - 1.5f, $"stopped early at z = {z}");
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.ResetForTests();
    }
}
