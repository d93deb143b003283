using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.Progression;
using CornerShop.UI;

namespace CornerShop.Tests.Player;

/// <summary>The sign, the aimable outline and prompt, and the tappable object in the real shop.</summary>
public sealed class InteractablesTests : IDisposable
{
    private GameFixture _game = null!;
    private readonly List<(string text, Color32 color)> _prompts = new();

    private static OnOff sign => OnOff.instance!;
    private TimeSystem clock => UIManager.instance!.Timesystem!;
    private ref DayStats day => ref _game.shopData.dayStats;

    private void Start(Action<string>? prepare = null)
    {
        _game = new GameFixture(prepare).Load();
        // The prompts as written, which is how they read on a touch screen.
        _game.host.input.lastDevice = InputDevice.Touch;
        UIManager.instance!.PromptShown += (t, c) => _prompts.Add((t, c));
    }

    public void Dispose() => _game?.Dispose();

    private bool FaceOpen
    {
        get
        {
            Assert.NotEqual(sign.OpenMesh!.activeSelf, sign.CloseMesh!.activeSelf);
            return sign.OpenMesh.activeSelf;
        }
    }

    private int SignSounds => _game.scene.sounds.history.Count(r =>
        r.category == SoundsManager.PlayerCategory && r.value == (int)SoundType.ShopOpenClose);

    [Fact]
    public void The_first_opening_of_the_day_starts_it_and_later_presses_toggle_without_restarting_it()
    {
        Start();
        int dayStarts = 0;
        clock.OnDayStart += () => dayStarts++;
        Assert.False(sign.IsShopOpen);
        Assert.False(FaceOpen);

        sign.Interaction.InteractWithSelectedObjs();
        Assert.True(sign.IsShopOpen);
        Assert.True(FaceOpen);
        Assert.True(_game.shopData.isOpened);
        Assert.True(day.isWorkingHours);
        Assert.Equal(1, dayStarts);
        Assert.Equal(OnOff.OpenPrompt, sign.Interaction.InteractionPrompt);
        Assert.Contains((OnOff.OpenPrompt, PromptColors.Neutral), _prompts); // shown at once, the sign is re-lit
        Assert.True(sign.Interaction.AllowToInteract);

        _game.RunFor(0.3f);
        sign.InteractWithBtn(); // inside the cool-down: ignored
        Assert.True(sign.IsShopOpen);

        _game.RunFor(0.3f);
        sign.InteractWithBtn();
        Assert.False(sign.IsShopOpen);
        Assert.False(FaceOpen);
        Assert.False(_game.shopData.isOpened);
        Assert.Equal(OnOff.ClosedPrompt, sign.Interaction.InteractionPrompt);

        _game.RunFor(0.6f);
        sign.InteractWithBtn();
        Assert.True(sign.IsShopOpen);
        Assert.Equal(1, dayStarts);
        Assert.Equal(3, SignSounds);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("boost running", false)]
    [InlineData("guided day", false)]
    public void Opening_the_shop_offers_the_profit_boost_unless_one_runs_or_the_guided_day_does(string situation, bool offered)
    {
        Start();
        var boost = clock.boostButton!;
        boost.SetActive(false);
        clock.increaseProfit = situation == "boost running";
        _game.shopData.tutorialData.isTutorialActive = situation == "guided day";
        sign.InteractWithBtn();
        Assert.True(sign.IsShopOpen);
        Assert.Equal(offered, boost.activeSelf);
    }

    [Fact]
    public void After_the_day_has_ended_every_press_is_refused_with_a_sound_and_the_sign_keeps_its_face()
    {
        Start();
        sign.InteractWithBtn();
        _game.RunFor(0.6f);
        clock.DayEnded(); // the closing hour closes the shop
        Assert.False(sign.IsShopOpen);
        Assert.False(FaceOpen);
        Assert.False(_game.shopData.isOpened);
        day.isDayEnd = true;
        day.isWorkingHours = false;
        int sounds = SignSounds;

        for (int press = 0; press < 3; press++)
        {
            _prompts.Clear();
            UIManager.instance!.LastSave = ""; // let the same notice show again
            sign.InteractWithBtn();
            Assert.Equal((OnOff.DayEndPrompt, PromptColors.Neutral), Assert.Single(_prompts));
            Assert.False(FaceOpen);
            Assert.False(sign.IsShopOpen);
            Assert.False(_game.shopData.isOpened);
            Assert.False(day.isWorkingHours);
            _game.RunFor(0.6f);
        }
        Assert.Equal(sounds + 3, SignSounds);

        OnOff.ChangeShopState(); // the next day starts closed
        Assert.False(sign.IsShopOpen);
        Assert.Equal(OnOff.ClosedPrompt, sign.Interaction.InteractionPrompt);
    }

    [Fact]
    public void The_sign_follows_the_saved_open_flag_when_the_game_loads()
    {
        Start();
        sign.InteractWithBtn();
        Assert.True(_game.data.SaveGame());
        var save = File.ReadAllBytes(Path.Combine(_game.dataFolder, DataReader_Writer.FileName));
        _game.Dispose();
        _prompts.Clear();

        Start(folder => File.WriteAllBytes(Path.Combine(folder, DataReader_Writer.FileName), save));
        Assert.True(sign.IsShopOpen);
        Assert.True(FaceOpen);
        Assert.Equal(OnOff.OpenPrompt, sign.Interaction.InteractionPrompt);
        Assert.Equal(Color.Green, sign.Interaction._OutlineShader.color);
        Assert.False(sign.Interaction.AllowToInteract); // not lit until aimed at
        Assert.DoesNotContain(_prompts, p => p.text == OnOff.OpenPrompt);
    }

    [Fact]
    public void A_lit_object_shows_its_prompt_once_in_its_colour_and_again_only_after_going_dark()
    {
        Start();
        var thing = new GameObject("Thing");
        var shape = thing.AddComponent<MeshRenderer>();
        var interaction = thing.AddComponent<Interaction>(i =>
        {
            i.InteractionPrompt = "Tap to look";
            i.InteractionPrompTColor = new Color(0.5f, 1.2f, -0.1f, 1f);
        });
        _game.host.Step();

        interaction.EnableOutLine(true);
        Assert.True(shape.outline);
        Assert.True(interaction.AllowToInteract);
        Assert.Equal(("Tap to look", new Color32(128, 255, 0, 255)), Assert.Single(_prompts));

        interaction.UpdateString("Tap to look again");
        interaction.EnableOutLine(true); // already lit: no prompt
        Assert.Single(_prompts);

        interaction.DisableOutline();
        Assert.False(shape.outline);
        Assert.False(interaction.AllowToInteract);
        interaction.EnableOutLine(false); // lit without a prompt
        Assert.Single(_prompts);
        interaction.DisableOutline();
        interaction.EnableOutLine(true);
        Assert.Equal("Tap to look again", _prompts[^1].text);

        // Lit by a guide pointing at it, the object has not been aimed at yet: aiming shows the prompt, once.
        interaction.DisableOutline();
        _prompts.Clear();
        interaction.LightAsTarget();
        Assert.True(interaction.isLit);
        Assert.Empty(_prompts);
        interaction.EnableOutLine(true);
        Assert.Equal("Tap to look again", Assert.Single(_prompts).text);
        interaction.EnableOutLine(true);
        Assert.Single(_prompts);
        // Pointed at while already aimed at and lit, it does not show the prompt again.
        interaction.LightAsTarget();
        interaction.EnableOutLine(true);
        Assert.Single(_prompts);

        interaction.ChangeOutlineColor(Color.Blue);
        interaction.UpdateWidth(5);
        Assert.Equal(Color.Blue, shape.outlineColor);
        Assert.Equal(0.05f, shape.outlineWidth, 4);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_tappable_object_runs_its_event_only_while_lit_and_outside_the_tutorial(bool lit, bool tutorial, bool runs)
    {
        Start();
        var thing = new GameObject("Tappable");
        thing.AddComponent<MeshRenderer>();
        var interaction = thing.AddComponent<Interaction>();
        var tap = thing.AddComponent<ClickAbleObjest>();
        int taps = 0;
        tap.OnMouseDownEvent += () => taps++;
        if (lit) interaction.EnableOutLine(false);
        _game.shopData.tutorialData.isTutorialActive = tutorial;

        tap.OnTap();
        Assert.Equal(runs ? 1 : 0, taps);
    }

    [Fact]
    public void The_shop_has_its_sign_counter_and_laptop_on_the_interactable_layer()
    {
        Start();
        var interactions = _game.scene.FindAll<Interaction>();
        foreach (var kind in new[] { InteractionType.OnOff, InteractionType.Counter, InteractionType.laptop })
        {
            var i = Assert.Single(interactions, x => x.interactionType == kind);
            Assert.Equal(Interaction.InteractableLayer, i.gameObject.layer);
            Assert.NotNull(i.GetComponent<Collider>());
            Assert.NotEmpty(i._OutlineShader.renderers);
        }
        Assert.NotEmpty(_game.scene.FindAll<Walls>());
        Assert.NotNull(_game.scene.FindFirst<WallsPusher>());
    }
}
